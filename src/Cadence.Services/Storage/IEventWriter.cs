using System.Data.Common;

namespace Cadence.Services.Storage;

/// <summary>
/// Writes the events of a batch whose id this transaction has just claimed. It neither commits nor
/// rolls back: the batch is kept whole with its claim, or not at all.
/// </summary>
public interface IEventWriter
{
    Task WriteAsync(DbConnection connection, DbTransaction transaction, AnalyticsBatch batch, CancellationToken cancellation);
}
