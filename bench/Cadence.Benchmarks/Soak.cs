using System.Diagnostics;
using System.Globalization;
using Cadence.Hosting;
using Cadence.Play;

namespace Cadence.Benchmarks;

/// <summary>
/// Plays many whole levels one after another in one process, every song in turn, the way a long
/// session (or a test run) does, and prints after each the managed heap after a full collection
/// and the process's resident size. A game that keeps anything of the games before it grows here.
/// </summary>
/// <remarks>Run: <c>dotnet run -c Release --project bench/Cadence.Benchmarks -- soak [levels]</c>.</remarks>
internal static class Soak
{
    private const int DefaultLevels = 40;
    private const int SongCount = 12;

    // The heap after this many levels is the yardstick: by then every song has been played once.
    private const int SettledAfter = 12;

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var levels = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultLevels;
        var root = Directory.CreateTempSubdirectory("cadence-soak-").FullName;
        var process = Process.GetCurrentProcess();
        var heaps = new long[levels];
        long peakResident = 0;
        try
        {
            output.WriteLine("level  song  score  heap MB  resident MB");
            for (var i = 0; i < levels; i++)
            {
                var song = (i % SongCount) + 1;
                var launch = new LaunchOptions { DataDirectory = Path.Combine(root, i.ToString(CultureInfo.InvariantCulture)), Seed = 1 };
                var result = HeadlessPlay.Run(launch, new PlayOptions { Song = song, Autoplay = AutoplayMode.Perfect, Group = "A", Fps = 90 });

                heaps[i] = SettledHeap();
                process.Refresh();
                peakResident = Math.Max(peakResident, process.WorkingSet64);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1,5}  {song,4}  {result.Score,5}  {Mb(heaps[i]),7:0.0}  {Mb(process.WorkingSet64),11:0.0}"));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        process.Refresh();
        if (levels >= SettledAfter)
        {
            var yardstick = heaps[SettledAfter - 1];
            var growth = (heaps[^1] - yardstick) / (double)yardstick;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// heap after level {SettledAfter}: {Mb(yardstick):0.0} MB, after level {levels}: {Mb(heaps[^1]):0.0} MB ({growth:+0.0%;-0.0%;0.0%}); highest resident size after a level {Mb(peakResident):0.0} MB, the process's peak {Mb(process.PeakWorkingSet64):0.0} MB"));
        }

        return 0;
    }

    // A song still decoding on its worker when the level ends keeps that game until it is done
    // (the worker carries the game's flow), so the heap is the least of a second's full
    // collections: what an ended game leaves for good shows in every one of them.
    private static long SettledHeap()
    {
        var least = long.MaxValue;
        for (var i = 0; i < 10; i++)
        {
            least = Math.Min(least, CollectedHeap());
            Thread.Sleep(100);
        }

        return least;
    }

    private static long CollectedHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
