/*
 * Checks how a bundle file is opened: at its offset, at a wrong one, from broken files and in the
 * background. AssetBundle.Open throws, while LoadFromFile returns null and logs the same message,
 * and the tests hold the two against each other. Background requests are finished by a worker,
 * handed to the main thread's dispatcher and completed by a frame step, or at once when their
 * result is asked for. Each test has its own folder and log sink, which Dispose releases.
 */
using Cadence.Engine.Bundles;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Resources;
using static Cadence.Engine.Tests.Bundles.BundleSamples;

namespace Cadence.Engine.Tests.Bundles;

public sealed class BundleOpeningTests : IDisposable
{
    private readonly MemoryLogSink _logs = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-bundles-");

    public BundleOpeningTests() => Log.AddSink(_logs);

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// Asks the sink anew at each use, so it shows what has been logged up to that moment.
    /// </summary>
    private IEnumerable<string> Errors => _logs.Messages(LogType.Error);

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder.FullName, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_game_bundle_file_opens_at_its_offset_and_its_leading_bytes_are_not_bundle_data()
    {
        var file = GameFile();
        var path = Write("ui.ab", file);

        var bundle = AssetBundle.LoadFromFile(path, BundleWriter.GameOffset);

        Assert.NotNull(bundle);
        Assert.Equal(Path.GetFullPath(path), bundle.Source);
        Assert.NotNull(bundle.LoadAsset<Sprite>(Picture));
        // The offset only puts bytes in front: from byte 8 on, the game file equals the same
        // bundle written without an offset.
        Assert.Equal(Writer().ToArray(), file[BundleWriter.GameOffset..]);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Offsets before the data, just past its start and beyond the end of the file. In the first
    /// three cases the message must give the true place, byte 8, and for offset 0 also the advice
    /// to open there.
    /// </summary>
    [Theory]
    [InlineData(0, "has its bundle data at byte 8, not at the offset 0 it was opened at; open it at offset 8")]
    [InlineData(4, "has its bundle data at byte 8, not at the offset 4 it was opened at")]
    [InlineData(9, "has its bundle data at byte 8, not at the offset 9 it was opened at")]
    [InlineData(100_000, "shorter than the offset 100000")]
    public void Opening_at_the_wrong_offset_says_where_the_bundle_data_is(ulong offset, string expected)
    {
        var path = Write("ui.ab", GameFile());

        var failure = Assert.Throws<BundleFormatException>(() => AssetBundle.Open(path, offset));
        Assert.Null(AssetBundle.LoadFromFile(path, offset));

        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
        Assert.Contains(Path.GetFullPath(path), failure.Message, StringComparison.Ordinal);
        // Exactly one error, although the file was opened twice: Open only throws, and
        // LoadFromFile logs the message that Open throws.
        Assert.Equal([failure.Message], Errors);
    }

    public static TheoryData<string, string, bool> UnreadableFiles()
    {
        (string Kind, string Expected)[] cases =
        [
            ("missing", "does not exist"),
            ("text", "is not a bundle"),
            ("empty", "holds no bundle data after the offset 8"),
            ("short", "ends early in its header"),
            ("trailing", "has 3 bytes after its last payload"),
            ("damaged", "is damaged"),
            ("newer", "is of bundle format version 2; this game reads version 1"),
        ];
        var data = new TheoryData<string, string, bool>();
        // Each kind of file is tried both ways, held in memory and read from disk, which makes 14
        // rows from 7 cases.
        foreach (var (kind, expected) in cases)
        {
            data.Add(kind, expected, false);
            data.Add(kind, expected, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_that_is_not_a_readable_bundle_gives_null_and_one_error_naming_the_file(string kind, string expected, bool readFromDisk)
    {
        var good = GameFile();
        // "missing" falls to the last arm and gives null, so no file is written. "empty" keeps
        // just the 8 leading bytes and "short" 12 bytes of the header behind them. "text" has the
        // right leading bytes, so it is refused for what follows them. "newer" sets the version
        // byte, byte 8 of the header, to 2.
        var bytes = kind switch
        {
            "text" => "Cadence\0This is a note, not a bundle."u8.ToArray(),
            "empty" => good[..8],
            "short" => good[..20],
            "trailing" => [.. good, 1, 2, 3],
            "damaged" => Flip(good, good.Length - 3),
            "newer" => Flip(good, 8 + 8, 2),
            _ => null,
        };
        var path = bytes is null ? Path.Combine(_folder.FullName, "ui.ab") : Write("ui.ab", bytes);

        string error;
        if (readFromDisk)
        {
            // A bundle too large to hold is checked a block at a time, and must be refused the same way.
            var failure = Record.Exception(() => AssetBundle.Open(path, BundleWriter.GameOffset, residentLimit: 0));
            // Record.Exception gives null when nothing was thrown, and null fails this check too.
            // FileNotFoundException is allowed for the missing file; the others end in a format
            // error.
            Assert.True(failure is BundleFormatException or FileNotFoundException, $"{failure?.GetType().Name}: {failure?.Message}");
            error = failure!.Message;
        }
        else
        {
            Assert.Null(AssetBundle.LoadFromFile(path, BundleWriter.GameOffset));
            error = Assert.Single(Errors);
        }

        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Contains(Path.GetFullPath(path), error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bundle_opened_in_the_background_arrives_on_the_main_thread_at_a_frame_pump()
    {
        var host = TestHost.Create();
        var path = Write("ui.ab", GameFile());
        // The test does not await anything, so it stays on this thread, and the callback's thread
        // can be compared with it.
        var mainThread = Environment.CurrentManagedThreadId;
        var completions = new List<int>();

        var request = AssetBundle.LoadFromFileAsync(path, BundleWriter.GameOffset);
        // Attaching after the start misses nothing, as the request completes only in a frame step
        // or when its bundle is asked for.
        request.Completed += _ => completions.Add(Environment.CurrentManagedThreadId);
        AwaitHandOver(host, request);
        // The worker is finished by now, so this shows that its result alone does not complete the
        // request; the step that follows does.
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone, "the bundle to open");

        // One entry with this thread's number shows both that the callback ran once and that it
        // did not run on the worker.
        Assert.Equal([mainThread], completions);
        Assert.Equal(1f, request.Progress);
        Assert.Equal("ui.ab", request.AssetBundle!.Name);
    }

    [Fact]
    public void Asking_a_background_open_for_its_bundle_early_waits_for_it()
    {
        TestHost.Create();
        var path = Write("ui.ab", GameFile());
        var completions = 0;

        var request = AssetBundle.LoadFromFileAsync(path, BundleWriter.GameOffset);
        request.Completed += _ => completions++;
        // Reading the property waits for the worker and completes the request on the spot, with
        // its callbacks, so no frame step is needed here.
        var bundle = request.AssetBundle;

        Assert.True(request.IsDone);
        Assert.Equal(1, completions);
        Assert.NotNull(bundle);
    }

    [Fact]
    public void A_background_open_of_a_broken_file_completes_with_no_bundle_and_logs_on_the_main_thread()
    {
        var host = TestHost.Create();
        var path = Write("ui.ab", GameFile());

        // The file is sound; the wrong offset 0 is what makes the open fail. The failure must take
        // the same way as a success: worker, hand-over, then a frame step.
        var request = AssetBundle.LoadFromFileAsync(path, 0);
        AwaitHandOver(host, request);
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone, "the open to fail");

        Assert.Null(request.AssetBundle);
        // Assert.Single also makes sure that the failure is logged once, not by both the worker
        // and the completion.
        Assert.Contains("not at the offset 0", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void An_asset_loaded_in_the_background_arrives_at_the_next_frame_or_at_once_when_asked_for()
    {
        var host = TestHost.Create();
        var bundle = AssetBundle.Read(GameFile(), "ui.ab", BundleWriter.GameOffset);

        var later = bundle.LoadAssetAsync(Picture, typeof(Sprite));
        var now = bundle.LoadAssetAsync(Table, typeof(TextAsset));
        // Asking for this asset must complete its own request only; the one started before it
        // still waits for the next frame.
        var nowAsset = now.Asset;

        Assert.False(later.IsDone);
        Assert.True(now.IsDone);
        Assert.IsType<TextAsset>(nowAsset);
        host.Step();
        Assert.True(later.IsDone);
        // The background load and a direct load must share one instance, not decode the sprite
        // twice.
        Assert.Same(bundle.LoadAsset<Sprite>(Picture), later.Asset);
    }

    /// <summary>
    /// Returns a changed copy, so the caller's array stays valid. With no value given the byte is
    /// XORed with 0x5A, which always changes it, for example 0x01 to 0x5B. As 0 stands for "not
    /// given", a byte cannot be set to 0 this way.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte to = 0)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = to == 0 ? (byte)(copy[at] ^ 0x5A) : to;
        return copy;
    }

    /// <summary>Waits, on the real clock, for the worker and its hand-over to the main thread; frames then decide the rest.</summary>
    private static void AwaitHandOver(HeadlessHost host, AssetBundleRequest request)
    {
        // Both conditions are needed before a test steps a frame: with nothing queued yet, the
        // step would have nothing to deliver and the request would stay open. SpinUntil returns
        // false after 30 seconds, so a stuck worker fails the test instead of hanging it.
        var handedOver = SpinWait.SpinUntil(() => request.WorkerFinished && host.Runtime.Dispatcher.PendingCount > 0, TimeSpan.FromSeconds(30));
        Assert.True(handedOver, "the worker did not finish reading the bundle file");
    }
}
