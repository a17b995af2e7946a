using System.Security.Cryptography;
using Cadence.Engine.Audio;
using Cadence.Engine.Timeline;
using Cadence.Game.Assets;

namespace Cadence.Tests.Import;

/// <summary>Small audio files the import tests write, a stand-in importer, and a scheduler the test runs by hand.</summary>
internal static class ImportFixtures
{
    public const int Rate = 48_000;

    /// <summary>
    /// Writes <paramref name="seconds"/> of a steady beat at <paramref name="bpm"/> as 16-bit stereo
    /// WAV: a sharp click on every beat over a soft chord and a little noise, the same every time.
    /// </summary>
    public static void WriteClickTrack(string path, double seconds, double bpm = 120)
    {
        var frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        var random = new Random(7);
        var beat = 60.0 / bpm;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)Rate;
            var since = t % beat;
            var click = since < 0.04 ? 0.7 * Math.Sin(2 * Math.PI * 1800 * since) * Math.Exp(-since * 120) : 0;
            var chord = 0.08 * (Math.Sin(2 * Math.PI * 220 * t) + Math.Sin(2 * Math.PI * 277.2 * t) + Math.Sin(2 * Math.PI * 329.6 * t));
            var value = (float)(click + chord + (0.01 * ((random.NextDouble() * 2) - 1)));
            samples[2 * i] = value;
            samples[(2 * i) + 1] = value;
        }

        using var file = File.Create(path);
        WavWriter.Write16(file, samples, Rate, 2);
    }

    /// <summary>Every file under <paramref name="folder"/> with its length and a hash of its bytes, in order: equal listings, equal folders.</summary>
    public static List<string> Listing(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(path => Directory.Exists(path)
                ? Path.GetRelativePath(folder, path) + "/"
                : $"{Path.GetRelativePath(folder, path)} {new FileInfo(path).Length} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)))}")];
}

/// <summary>
/// An importer standing in for the real one: ten seconds of a soft tone with a note every half second
/// from 2 s on and two forbidden notes, reporting each stage; or, given a reason, the failure.
/// </summary>
internal sealed class FakeImportWorker(string? failure = null) : ISongImportWorker
{
    public const double Seconds = 10;
    public const int Notes = 14;

    public ImportedSongData Import(string path, int songId, int stars, string? title, IProgress<SongImportProgress>? progress, CancellationToken cancellation)
    {
        foreach (var stage in new[] { SongImportStage.Reading, SongImportStage.Decoding, SongImportStage.Leveling, SongImportStage.Analysing, SongImportStage.Charting })
        {
            progress?.Report(new SongImportProgress(stage, ((int)stage + 1) / 5.0));
        }

        if (failure is not null)
        {
            throw new SongImportException(failure);
        }

        var frames = (int)(Seconds * ImportFixtures.Rate);
        var samples = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            samples[2 * i] = samples[(2 * i) + 1] = 0.1f * MathF.Sin(2 * MathF.PI * 330 * i / ImportFixtures.Rate);
        }

        var events = Enumerable.Range(0, Notes).Select(n => new ChartEvent((long)((2 + (0.5 * n)) * ImportFixtures.Rate), ChartPayload.FromInt(0)))
            .Concat([new ChartEvent((long)(2.25 * ImportFixtures.Rate), ChartPayload.FromOther("forbidden")), new ChartEvent((long)(4.25 * ImportFixtures.Rate), ChartPayload.FromOther("forbidden"))])
            .OrderBy(e => e.StartSample);
        var chart = new Chart(ImportFixtures.Rate, [new ChartTrack(Chart.MusicTrackId(songId), events)]);
        return new ImportedSongData(title ?? Path.GetFileNameWithoutExtension(path), ImportFixtures.Rate, samples, Seconds, 120, chart, Notes, 2);
    }
}

/// <summary>Holds each import's work until the test runs it, on the test's own thread.</summary>
internal sealed class ManualImportScheduler : ISongImportScheduler
{
    private readonly Queue<Action> _work = new();

    public int Waiting => _work.Count;

    public void Run(Action work) => _work.Enqueue(work);

    public void RunAll()
    {
        while (_work.TryDequeue(out var work))
        {
            work();
        }
    }
}
