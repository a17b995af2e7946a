/*
 * Checks the chart of each song against the audio it was derived from, and the songs against the
 * song table. Renders and charts come from the shared fixture, and the helpers at the end split a
 * chart's events into regular and forbidden notes. Regular notes are then held against detected
 * onsets, the mix's flux, spacing rules and density limits. The onset detector works from the
 * samples alone, so it is a second opinion on where the notes belong.
 */
using System.Text.Json;
using Cadence.Content.Audio;
using Cadence.Content.Audio.Charts;
using Cadence.Engine.Timeline;

namespace Cadence.Content.Tests.Audio;

[Collection(RenderedSongsCollection.Name)]
public sealed class SongChartTests(RenderedSongs songs)
{
    /// <summary>
    /// 96 samples at 48 kHz, or four of the onset detector's 24-sample hops.
    /// </summary>
    private const long TwoMilliseconds = AudioFormat.SampleRate / 500;

    /// <summary>
    /// Read from the content folder rather than the fixture, because theory data is static and the
    /// fixture reaches only an instance.
    /// </summary>
    public static TheoryData<string> SongIds => [.. AudioCatalog.SongIds(RenderedSongs.FindContent())];

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Every_regular_note_lands_on_an_onset_heard_in_the_recording(string id)
    {
        var onsets = OnsetDetector.Onsets(songs.AudioOf(id).Samples);

        // With an onset at 24000, a note at 24096 still passes and one at 24100 is missed. If no
        // onset is found at all the distance is the largest long, so each note counts as missed.
        var missed = Regular(id).Where(s => OnsetDetector.DistanceToNearest(onsets, s) > TwoMilliseconds).ToList();

        // The message is built even when the test passes, so the first element may be read only if
        // there is one.
        Assert.True(missed.Count == 0, $"{id}: no onset within 2 ms of {missed.Count} notes, first at {(missed.Count > 0 ? missed[0] / 48000.0 : 0):F3} s, {(missed.Count > 0 ? OnsetDetector.DistanceToNearest(onsets, missed[0]) : 0)} samples from an onset");
    }

    /// <summary>
    /// A note the player hears as the beat to tap has an attack that rises above the mix around it.
    /// One threshold for every song, taken from the notes known to be well placed: on the charts
    /// where an untuned onset detector found every note (songs 1, 2, 4 and 7 before charts asked
    /// the mix), 98 % of the notes rose 3 dB or more, while on the charts where it missed one note
    /// in ten or more (songs 6, 10, 11, 12) 16 to 35 % rose less: a soft bass under a pad, a note
    /// under a louder one.
    /// </summary>
    [Theory]
    [MemberData(nameof(SongIds))]
    public void Every_regular_note_stands_out_in_the_mix(string id)
    {
        const double Decibels = 3.0;
        var flux = MixFlux.Of(songs.AudioOf(id).Samples);

        // A rise of exactly 3 dB passes. The sample is kept beside its rise so that the message
        // can point to the first masked note.
        var masked = Regular(id).Select(s => (Sample: s, Rise: flux.SalienceAt(s))).Where(n => n.Rise < Decibels).ToList();

        Assert.True(masked.Count == 0, $"{id}: {masked.Count} notes rise less than {Decibels} dB over the mix, first at {(masked.Count > 0 ? masked[0].Sample / 48000.0 : 0):F2} s ({(masked.Count > 0 ? masked[0].Rise : 0):F1} dB)");
    }

    [Theory]
    [InlineData("music1")]
    [InlineData("music10")]
    public void The_compressed_recording_the_game_ships_keeps_every_note_on_its_onset(string id)
    {
        var audio = songs.AudioOf(id);
        var (extension, bytes) = AudioAssetEncoder.Encode(audio, Cadence.Engine.Audio.AudioCategories.Music);
        var shipped = Cadence.Engine.Audio.CompressedAudio.DecodeNow(bytes, id);
        // Onsets come from the decoded recording while the notes come from the chart of the
        // uncompressed render, so a delay or smeared attack added by the codec shows up as missed
        // notes.
        var onsets = OnsetDetector.Onsets(shipped.Samples.ToArray());

        var missed = Regular(id).Where(s => OnsetDetector.DistanceToNearest(onsets, s) > TwoMilliseconds).ToList();

        Assert.Equal(".opus", extension);
        // Equal lengths show that the round trip leaves no padding and cuts nothing off.
        Assert.Equal(audio.Frames, shipped.FrameCount);
        Assert.True(missed.Count == 0, $"{id}: after compression no onset within 2 ms of {missed.Count} notes, first at {(missed.Count > 0 ? missed[0] / 48000.0 : 0):F3} s");
    }

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Notes_leave_room_for_every_hit_window(string id)
    {
        var regular = Regular(id);
        var forbidden = Forbidden(id);
        var audio = songs.AudioOf(id);

        // Zipping the list with itself shifted by one pairs each note with the next. A gap of
        // exactly the minimum is allowed here, but not between a forbidden and a regular note.
        Assert.All(regular.Zip(regular.Skip(1)), pair => Assert.True(pair.Second - pair.First >= ChartDeriver.MinimumGap, $"{id}: regular notes {pair.First} and {pair.Second} are too close"));
        Assert.All(forbidden, f => Assert.All(regular, r => Assert.True(Math.Abs(f - r) > ChartDeriver.MinimumGap, $"{id}: forbidden {f} is within 250 ms of {r}")));
        Assert.InRange(regular[0], ChartDeriver.Warmup, ChartDeriver.LatestFirstNote);
        // Checks the later of the two last notes. A chart without forbidden notes counts as 0
        // there, so the regular one decides.
        Assert.True(Math.Max(regular[^1], forbidden.Count > 0 ? forbidden[^1] : 0) < audio.Frames, $"{id}: a note is past the end");
        var events = ChartOf(id).Tracks[0].Events;
        // Events must already be in time order; the first and last elements of the filtered lists
        // stand for the earliest and latest notes only because of that.
        Assert.Equal(events.OrderBy(e => e.StartSample).Select(e => e.StartSample), events.Select(e => e.StartSample));
    }

    [Theory]
    [MemberData(nameof(SongIds))]
    public void The_chart_suits_the_song_level_and_length(string id)
    {
        var source = songs.Sources[songs.IndexOf(id)];
        var level = source.Score.Level!.Value;
        var (low, high) = ChartDeriver.DensityBand(level);
        var regular = Regular(id);
        var forbidden = Forbidden(id);
        // Notes per second between the first and last note, leaving out intro and tail: 120 notes
        // from 2 s to 62 s give 2.
        var density = regular.Count / ((regular[^1] - regular[0]) / (double)AudioFormat.SampleRate);
        var seconds = songs.AudioOf(id).Seconds;

        Assert.InRange(density, low, high);
        // For 200 regular notes this allows 10 to 20 forbidden ones.
        Assert.InRange(forbidden.Count / (double)regular.Count, 0.05, 0.10);
        Assert.InRange(seconds, 60, 150);
        // Cutting five characters turns "music12" into 12. Single also fails the test if the chart
        // has more than one track.
        Assert.Equal(Chart.MusicTrackId(int.Parse(id[5..], System.Globalization.CultureInfo.InvariantCulture)), ChartOf(id).Tracks.Single().Id);
        Assert.Equal(AudioFormat.SampleRate, ChartOf(id).SampleRate);
    }

    [Fact]
    public void The_songs_match_the_song_table_and_keep_their_own_tempos()
    {
        using var table = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(songs.ContentDirectory, "Tables", "music.json")));
        var rows = table.RootElement.EnumerateArray().ToList();
        var scores = AudioCatalog.SongIds(songs.ContentDirectory).Select(id => songs.Sources[songs.IndexOf(id)].Score).ToList();

        // Compared by position, so a song missing, added or out of order fails as surely as a
        // wrong title.
        Assert.Equal(rows.Select(r => r.GetProperty("music_name").GetString()), scores.Select(s => s.Title));
        Assert.Equal(rows.Select(r => r.GetProperty("music_lv").GetInt32()), scores.Select(s => s.Level!.Value));
        Assert.All(scores, s => Assert.InRange(s.Bpm, 80, 180));
        // Removing duplicates must not shorten the list, so no two songs may share a tempo.
        Assert.Equal(scores.Count, scores.Select(s => s.Bpm).Distinct().Count());
    }

    [Fact]
    public void The_content_holds_exactly_the_catalogue()
    {
        var expected = AudioCatalog.SongIds(songs.ContentDirectory).Append(AudioCatalog.MenuThemeId).Append(AudioCatalog.ClickTrackId).Concat(AudioCatalog.EffectIds);

        // Order counts as well: songs, menu theme, click track, then effects.
        Assert.Equal(expected, songs.Sources.Select(s => s.Id));
    }

    /// <summary>
    /// The chart is null for a score without tap parts, so ask only for songs that have them.
    /// </summary>
    private Chart ChartOf(string id) => songs.Charts[songs.IndexOf(id)]!;

    private List<long> Regular(string id) =>
        [.. ChartOf(id).Tracks[0].Events.Where(e => e.PayloadKind == ChartPayloadKind.Int).Select(e => e.StartSample)];

    /// <summary>
    /// An event of another kind than these two lands in neither list.
    /// </summary>
    private List<long> Forbidden(string id) =>
        [.. ChartOf(id).Tracks[0].Events.Where(e => e.PayloadKind == ChartPayloadKind.Other && e.OtherKind == ChartDeriver.ForbiddenKind).Select(e => e.StartSample)];
}
