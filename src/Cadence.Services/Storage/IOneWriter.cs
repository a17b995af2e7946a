namespace Cadence.Services.Storage;

/// <summary>
/// A database that lets one writer in at a time (SQLite). Writers of this process wait their turn
/// here, in order, rather than against the file's lock, which its driver retries with sleeps: under
/// load that made a few unlucky batches wait seconds while others went by.
/// </summary>
public interface IOneWriter
{
    /// <summary>Waits for this process's turn to write; disposing the answer ends it.</summary>
    Task<IDisposable> TakeTurnAsync(CancellationToken cancellation);
}
