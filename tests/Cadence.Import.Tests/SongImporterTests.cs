/*
 * Imports one synthetic groove end to end and checks the resulting song, its chart and the
 * progress reports. ImportFixture builds the audio, writes it as a 44.1 kHz WAV in memory and runs
 * the importer with the options of each test, so differences between results come from those
 * options alone.
 */
using Cadence.Engine.Audio;
using Cadence.Engine.Timeline;
using Cadence.Import.Tests.Fixtures;

namespace Cadence.Import.Tests;

public sealed class SongImporterTests
{
    [Fact]
    public void A_wav_song_imports_as_leveled_stereo_at_the_song_rate_with_its_tempo_and_a_chart_in_the_shipped_encoding()
    {
        var song = ImportFixture(new ImportOptions(Stars: 3, SongId: 21), out var reports);

        Assert.Equal("groove", song.Title);
        Assert.Equal(48_000, song.SampleRate);
        Assert.InRange(song.Seconds, 35 - 0.01, 35 + 0.01);
        // Samples are interleaved stereo, so 35 s gives 35 * 48,000 * 2 = 3,360,000 values.
        Assert.Equal((long)Math.Round(song.Seconds * 48_000) * 2, song.Samples.Length);
        Assert.InRange(song.Bpm, 120 * 0.99, 120 * 1.01);
        // 0.891 of full scale is about -1 dB.
        Assert.All(song.Samples, v => Assert.InRange(v, -0.891f, 0.891f));
        // Bare hits have peaks far above their loudness, so the limiter takes a little back from the target.
        Assert.InRange(Loudness.IntegratedLufs(song.Samples), -17.5, -14.5);

        var track = Assert.Single(song.Chart.Tracks);
        // The track id carries the SongId asked for, 21.
        Assert.Equal("music21", track.Id);
        Assert.Equal(48_000, song.Chart.SampleRate);
        Assert.Equal(song.Notes, track.Events.Count(e => e.Payload == ChartPayload.FromInt(0)));
        Assert.Equal(song.Forbidden, track.Events.Count(e => e.Payload == ChartPayload.FromOther("forbidden")));
        // Notes and forbidden notes together account for the whole track, so an event with another
        // payload would fail here.
        Assert.Equal(track.Events.Count, song.Notes + song.Forbidden);
        Assert.True(song.Forbidden > 0, "the quiet bars get forbidden notes");

        // Progress runs through the stages in order and finishes at 1.
        Assert.Equal(reports.OrderBy(r => r.Fraction).ToList(), reports);
        // Distinct keeps the order of first appearance, so this checks the sequence of stages as
        // well as their presence.
        Assert.Equal([ImportStage.Reading, ImportStage.Decoding, ImportStage.Leveling, ImportStage.Analysing, ImportStage.Charting], reports.Select(r => r.Stage).Distinct());
        Assert.Equal(1, reports[^1].Fraction);
    }

    [Theory]
    [InlineData("My Title", "My Title")]
    [InlineData(null, "groove")]
    public void The_title_is_the_one_asked_for_else_the_file_name(string? asked, string expected)
    {
        var song = ImportFixture(new ImportOptions(Title: asked), out _);

        Assert.Equal(expected, song.Title);
    }

    [Fact]
    public void More_stars_give_more_notes()
    {
        var easy = ImportFixture(new ImportOptions(Stars: 1), out _);
        var hard = ImportFixture(new ImportOptions(Stars: 5), out _);

        Assert.True(hard.Notes > easy.Notes * 2, $"{easy.Notes} notes at one star, {hard.Notes} at five");
    }

    /// <summary>35 s at 44.1 kHz: a beat at 120 BPM with eighths between, and two bars of rest in the middle.</summary>
    private static ImportedSong ImportFixture(ImportOptions options, out List<ImportProgress> reports)
    {
        // Positions are in samples at 48 kHz. Dropping 16 s to 20 s, both ends included, leaves a
        // 4 s rest, which is eight beats or two bars of four at 120 BPM.
        var beats = Signals.Pulse(120, 35).Where(s => s is < 16 * 48_000 or > 20 * 48_000).ToList();
        // A beat lasts 24,000 samples, so 12,000 later is the eighth between two beats. Deriving
        // them from the filtered beats keeps the rest silent of eighths too.
        var eighths = beats.Select(b => b + 12_000).Where(s => s < 34 * 48_000).ToList();
        var strong = Signals.Hits(beats, 35, 0.002, 8);
        var weak = Signals.Hits(eighths, 35, 0, 8, hitHz: 2500, hitAmplitude: 0.25);
        var mixed = strong.Zip(weak, (a, b) => a + b).ToArray();
        // Written at 44.1 kHz so the import converts it.
        var at441 = new float[(int)(mixed.Length * 44_100L / 48_000) & ~1];
        // Takes the nearest earlier 48 kHz frame without interpolating: frame 44,100 reads frame
        // 48,000. Rounding down keeps the source index inside the mix, and the even array length
        // keeps left and right paired.
        for (var n = 0; n < at441.Length / 2; n++)
        {
            var source = (int)(n * 48_000L / 44_100);
            at441[2 * n] = mixed[2 * source];
            at441[(2 * n) + 1] = mixed[(2 * source) + 1];
        }

        var list = new List<ImportProgress>();
        using var stream = new MemoryStream(WavFile.Write(at441, 2, 44_100));
        var song = SongImporter.Import(stream, "groove.wav", options, new Recorder(list), CancellationToken.None);
        reports = list;
        return song;
    }

    /// <summary>Records reports on the calling thread, unlike Progress, which posts them.</summary>
    private sealed class Recorder(List<ImportProgress> reports) : IProgress<ImportProgress>
    {
        public void Report(ImportProgress value) => reports.Add(value);
    }
}
