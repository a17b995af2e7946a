/*
 * Finds the content folder, renders its scores and derives the song charts once, so that the audio
 * tests can share the costly result. Sources, audio and charts are parallel lists: one index means
 * the same score in each, and lookups by id go through that index.
 */
using Cadence.Content.Audio;
using Cadence.Content.Audio.Charts;
using Cadence.Engine.Timeline;

namespace Cadence.Content.Tests.Audio;

/// <summary>Every score of the repository's content/Music rendered once, side by side, with the songs' charts: shared by the audio tests.</summary>
public sealed class RenderedSongs
{
    public RenderedSongs()
    {
        ContentDirectory = FindContent();
        Sources = AudioSource.Find(ContentDirectory);
        var audio = new RenderedAudio[Sources.Count];
        // Each pass writes only its own slot, so no lock is needed and the order of the sources is
        // kept.
        Parallel.For(0, Sources.Count, i => audio[i] = SongRenderer.Render(Sources[i].Score));
        Audio = audio;
        // Runs after the renders because a chart is derived from the audio. A score without tap
        // parts gets null, which keeps the indexes aligned.
        Charts = [.. Sources.Select((s, i) => s.Score.Tap.Count > 0 ? ChartDeriver.Derive(s.Score, audio[i]) : null)];
    }

    public string ContentDirectory { get; }

    public IReadOnlyList<AudioSource> Sources { get; }

    public IReadOnlyList<RenderedAudio> Audio { get; }

    public IReadOnlyList<Chart?> Charts { get; }

    /// <summary>
    /// Gives -1 for an unknown id, which makes the lookup in AudioOf throw.
    /// </summary>
    public int IndexOf(string id) => Sources.ToList().FindIndex(s => s.Id == id);

    public RenderedAudio AudioOf(string id) => Audio[IndexOf(id)];

    /// <summary>
    /// Static, so that theory data can be listed before a fixture exists.
    /// </summary>
    public static string FindContent()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content");
            // A content folder without the music folder inside is passed over and the climb goes
            // on.
            if (Directory.Exists(Path.Combine(candidate, AudioCatalog.MusicFolder)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("content/Music not found above the test assembly.");
    }
}

[CollectionDefinition(Name)]
public sealed class RenderedSongsCollection : ICollectionFixture<RenderedSongs>
{
    public const string Name = "rendered songs";
}
