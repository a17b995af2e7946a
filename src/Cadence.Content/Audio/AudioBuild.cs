using System.Collections.Concurrent;
using Cadence.Content.Audio.Charts;
using Cadence.Content.Audio.Scores;
using Cadence.Engine.Timeline;

namespace Cadence.Content.Audio;

/// <summary>One item of the audio build: its source, its recording and, for a song, its chart.</summary>
public sealed record BuiltAudio(AudioSource Source, RenderedAudio Audio, Chart? Chart, bool FromCache);

/// <summary>One item as it leaves the audio build: its source, its stored recording and its chart, the samples already let go.</summary>
public sealed record EncodedAudio(AudioSource Source, string Extension, byte[] Bytes, Chart? Chart, bool FromCache);

/// <summary>
/// The audio part of a content build: renders every score of the content sources (or takes it from
/// the cache) and turns the results into asset files: each recording, each song's chart and the
/// toolkit's "AudioItems.json".
/// </summary>
/// <remarks>
/// A song's render holds several full-length float buffers at once (a few hundred megabytes for a
/// long song), so the items run side by side only as far as <see cref="MemoryBudget"/> allows, and
/// each one is encoded as soon as it is rendered and its samples dropped; what stays is the small
/// encoded file. The longest go first, the short effects fill the gaps.
/// </remarks>
public static class AudioBuild
{
    /// <summary>About what a render, its cache copy and its encoding hold at their peak, per stereo frame of the item.</summary>
    internal const long BytesPerFrame = 48;

    /// <summary>How much the items being rendered at one time may hold between them, by <see cref="BytesPerFrame"/>.</summary>
    internal const long MemoryBudget = 768L << 20;

    /// <summary>Renders or loads every item and keeps its recording, in catalogue order (for the listing, which measures them).</summary>
    /// <param name="cacheFolder">The folder of the audio cache.</param>
    /// <exception cref="ContentBuildException">A score cannot be read.</exception>
    public static List<BuiltAudio> Make(string cacheFolder, string? contentDirectory) =>
        Run(cacheFolder, contentDirectory, (source, audio, chart, fromCache) => new BuiltAudio(source, audio, chart, fromCache));

    /// <summary>
    /// Renders or loads every item and encodes it as it goes, in catalogue order: no recording
    /// outlives its own encoding.
    /// </summary>
    /// <param name="cacheFolder">The folder of the audio cache.</param>
    /// <exception cref="ContentBuildException">A score cannot be read.</exception>
    public static List<EncodedAudio> Encode(string cacheFolder, string? contentDirectory) =>
        Run(cacheFolder, contentDirectory, (source, audio, chart, fromCache) =>
        {
            var (extension, bytes) = AudioAssetEncoder.Encode(audio, source.Category);
            return new EncodedAudio(source, extension, bytes, chart, fromCache);
        });

    /// <summary>What one item of <paramref name="score"/> takes, by <see cref="BytesPerFrame"/>, never more than the whole budget.</summary>
    internal static long WeightOf(Score score)
    {
        var frames = score.Timing.SampleOf(score.TotalSteps) + (long)(score.Tail * AudioFormat.SampleRate);
        return Math.Clamp(frames * BytesPerFrame, 1, MemoryBudget);
    }

    private static List<T> Run<T>(string cacheFolder, string? contentDirectory, Func<AudioSource, RenderedAudio, Chart?, bool, T> finish)
    {
        ArgumentException.ThrowIfNullOrEmpty(cacheFolder);
        List<AudioSource> sources;
        try
        {
            sources = AudioSource.Find(contentDirectory);
        }
        catch (ScoreFormatException exception)
        {
            throw new ContentBuildException($"a score under {AudioCatalog.MusicFolder}/ cannot be read: {exception.Message}", exception);
        }

        if (sources.Count == 0)
        {
            return [];
        }

        var cache = new AudioCache(cacheFolder);
        var built = new T[sources.Count];
        var budget = new MemoryBudget(MemoryBudget);
        // Longest first keeps every core busy to the end; each result lands in its own slot.
        var order = Enumerable.Range(0, sources.Count).OrderByDescending(i => sources[i].Score.TotalSteps / sources[i].Score.Bpm).ToArray();
        // Handed out one at a time, in that order, rather than in ranges per thread.
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), i =>
        {
            var source = sources[i];
            var weight = WeightOf(source.Score);
            budget.Take(weight);
            try
            {
                var audio = cache.TryLoad(source);
                var fromCache = audio is not null;
                if (audio is null)
                {
                    audio = SongRenderer.Render(source.Score);
                    cache.Store(source, audio);
                }

                var chart = source.Score.Tap.Count > 0 ? ChartDeriver.Derive(source.Score, audio) : null;
                built[i] = finish(source, audio, chart, fromCache);
            }
            finally
            {
                budget.Give(weight);
            }
        });
        cache.SweepUnused();
        return [.. built];
    }

    /// <summary>The asset files for the encoded items: recordings, charts and the items list.</summary>
    public static List<(string Path, byte[] Bytes)> Files(IReadOnlyList<EncodedAudio> encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var files = new List<(string Path, byte[] Bytes)>();
        if (encoded.Count == 0)
        {
            return files;
        }

        var items = new List<AudioItemEntry>();
        foreach (var item in encoded)
        {
            var path = AudioCatalog.AudioPath(item.Source.Id, item.Extension);
            files.Add((path, item.Bytes));
            items.Add(new AudioItemEntry(item.Source.Id, path, item.Source.Volume, item.Source.Category, Loop: item.Source.Id == AudioCatalog.MenuThemeId));
            if (item.Chart is not null)
            {
                files.Add((AudioCatalog.ChartPath(item.Source.Id), ChartWriter.WriteUtf8(item.Chart)));
            }
        }

        files.Add((AudioCatalog.ItemsPath, AudioItemsFile.Write(items)));
        return files;
    }
}

/// <summary>
/// A store of bytes that work items take from before they start and give back when they end, so
/// that the items running at one time never hold more than it has between them. An item may take
/// at most the whole store, so every item can run once the others are done.
/// </summary>
internal sealed class MemoryBudget(long total)
{
    private readonly long _total = total;
    // A plain object: the waiting needs a monitor, which a Lock is not.
    private readonly object _gate = new();
    private long _free = total;

    public void Take(long bytes)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bytes, _total);
        lock (_gate)
        {
            while (_free < bytes)
            {
                Monitor.Wait(_gate);
            }

            _free -= bytes;
        }
    }

    public void Give(long bytes)
    {
        lock (_gate)
        {
            _free += bytes;
            Monitor.PulseAll(_gate);
        }
    }
}
