using Cadence.Content.Audio.Charts;
using Cadence.Content.Audio.Scores;
using Cadence.Engine.Timeline;

namespace Cadence.Content.Audio;

/// <summary>One item of the audio build: its source, its recording and, for a song, its chart.</summary>
public sealed record BuiltAudio(AudioSource Source, RenderedAudio Audio, Chart? Chart, bool FromCache);

/// <summary>
/// The audio part of a content build: renders every score of the content sources (or takes it from
/// the cache), side by side, and turns the results into asset files: each recording, each song's
/// chart and the toolkit's "AudioItems.json".
/// </summary>
public static class AudioBuild
{
    /// <summary>Renders or loads every item, in catalogue order.</summary>
    /// <exception cref="ContentBuildException">A score cannot be read.</exception>
    public static List<BuiltAudio> Make(string outputRoot, string? contentDirectory)
    {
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

        var cache = new AudioCache(outputRoot);
        var built = new BuiltAudio[sources.Count];
        // Longest first keeps every core busy to the end; each result lands in its own slot.
        var order = Enumerable.Range(0, sources.Count).OrderByDescending(i => sources[i].Score.TotalSteps / sources[i].Score.Bpm).ToArray();
        Parallel.ForEach(order, i =>
        {
            var source = sources[i];
            var audio = cache.TryLoad(source);
            var fromCache = audio is not null;
            if (audio is null)
            {
                audio = SongRenderer.Render(source.Score);
                cache.Store(source, audio);
            }

            var chart = source.Score.Tap.Count > 0 ? ChartDeriver.Derive(source.Score) : null;
            built[i] = new BuiltAudio(source, audio, chart, fromCache);
        });
        cache.SweepUnused();
        return [.. built];
    }

    /// <summary>The asset files for the built items: recordings, charts and the items list.</summary>
    public static List<(string Path, byte[] Bytes)> Files(IReadOnlyList<BuiltAudio> built)
    {
        ArgumentNullException.ThrowIfNull(built);
        var files = new List<(string Path, byte[] Bytes)>();
        if (built.Count == 0)
        {
            return files;
        }

        // Compressing a song takes a good part of a second, so the items are encoded side by side.
        var encoded = new (string Extension, byte[] Bytes)[built.Count];
        Parallel.For(0, built.Count, i => encoded[i] = AudioAssetEncoder.Encode(built[i].Audio, built[i].Source.Category));

        var items = new List<AudioItemEntry>();
        for (var i = 0; i < built.Count; i++)
        {
            var item = built[i];
            var (extension, bytes) = encoded[i];
            var path = AudioCatalog.AudioPath(item.Source.Id, extension);
            files.Add((path, bytes));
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
