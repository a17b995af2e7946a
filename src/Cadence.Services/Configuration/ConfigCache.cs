using System.Collections.Concurrent;
using System.Globalization;
using Cadence.Services.Http;
using Cadence.Services.Storage;

namespace Cadence.Services.Configuration;

/// <summary>How long a configuration answer is kept before the database is asked again.</summary>
public sealed class ConfigCacheOptions
{
    public const string Section = "Services:ConfigCache";

    /// <summary>
    /// Every game asks at its start, so the same few answers are wanted thousands of times a second;
    /// an edit saved on another server behind the same database shows within this time.
    /// </summary>
    public double Seconds { get; set; } = 1;
}

/// <summary>
/// The configuration answer of each project and version as the bytes sent, serialised once per fill
/// and kept for a short time. A save on this server lets go of every kept answer at once.
/// </summary>
public sealed class ConfigCache(IServiceStore store, TimeProvider clock, TimeSpan lifetime)
{
    // The version comes from the address, so anyone can ask for a new one each time: past this many
    // kept answers the cache starts again rather than grow.
    private const int MaxEntries = 10_000;

    private readonly ConcurrentDictionary<(string Project, int Version), Entry> _entries = new();

    // Bumped by every save: an answer whose read began before the save is never served after it,
    // even when that read finishes later.
    private long _generation;

    public async Task<byte[]> AnswerAsync(string projectId, int version)
    {
        var key = (projectId, version);
        while (true)
        {
            var now = clock.GetUtcNow().UtcTicks;
            var generation = Volatile.Read(ref _generation);
            var kept = _entries.TryGetValue(key, out var entry) ? entry : null;
            if (kept is not null && kept.Generation == generation && now < kept.Expires)
            {
                return await Settle(key, kept);
            }

            if (kept is null && _entries.Count >= MaxEntries)
            {
                _entries.Clear();
            }

            // One read per key and fill: the requests that miss together wait on the same one.
            var fresh = new Entry(ReadAsync(projectId, version), generation, now + lifetime.Ticks);
            if (kept is null ? _entries.TryAdd(key, fresh) : _entries.TryUpdate(key, fresh, kept))
            {
                return await Settle(key, fresh);
            }
        }
    }

    /// <summary>Forgets every kept answer, after the pairs of a version were saved here.</summary>
    public void Forget()
    {
        Interlocked.Increment(ref _generation);
        _entries.Clear();
    }

    private async Task<byte[]> Settle((string, int) key, Entry entry)
    {
        try
        {
            return await entry.Answer;
        }
        catch
        {
            // A failed read is not kept: the next request tries the database again.
            _entries.TryRemove(new KeyValuePair<(string, int), Entry>(key, entry));
            throw;
        }
    }

    // Not cancelled with the request that started it: other requests wait on the same read.
    private async Task<byte[]> ReadAsync(string projectId, int version)
    {
        var pairs = await store.GetConfigAsync(projectId, version, CancellationToken.None);
        var prefix = version.ToString(CultureInfo.InvariantCulture) + "_";
        return Envelope.OkBytes(pairs.Select(pair => new AnswerPair(prefix + pair.Name, pair.Value)).ToList());
    }

    private sealed record Entry(Task<byte[]> Answer, long Generation, long Expires);

    // The members' names are the game's.
#pragma warning disable IDE1006
    private sealed record AnswerPair(string configKey, string configValue);
#pragma warning restore IDE1006
}
