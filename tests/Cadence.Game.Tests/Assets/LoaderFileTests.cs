/*
 * Checks over real files that a damaged resource manifest makes the loader report one error and
 * then stay quiet. The constructor writes a valid platform manifest, so start-up gets as far as
 * manifest.ab, which WriteManifest fills with one of three kinds of damage. The loader reads its
 * bundles at the first request, so damage written inside the test is still in time.
 */
using System.Buffers.Binary;
using Cadence.Engine;
using Cadence.Engine.Bundles;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Game.Assets;

namespace Cadence.Game.Tests.Assets;

/// <summary>The loader over real bundle files in a folder of its own: damaged and oversized manifests.</summary>
public sealed class LoaderFileTests : IDisposable
{
    private readonly DirectoryInfo _streaming = Directory.CreateTempSubdirectory("cadence-loader-files-");
    private readonly MemoryLogSink _logs = new();
    private readonly HeadlessHost _host;

    public LoaderFileTests()
    {
        Log.AddSink(_logs);
        _host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, StreamingAssetsDirectory = _streaming.FullName });
        // With no test source set, requests go to the bundle files.
        Loader.Source = null;
        Directory.CreateDirectory(BundleFolder);
        var manifest = new BundleManifest([new("ui.ab", Array.Empty<string>())]);
        File.WriteAllBytes(Path.Combine(BundleFolder, Loader.Platform), manifest.ToBundleFile(Loader.Platform));
    }

    private string BundleFolder => Path.Combine(_streaming.FullName, Loader.BundleFolder, Loader.Platform);

    private string ManifestPath => Path.Combine(BundleFolder, ManifestTables.BundleName);

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        _streaming.Delete(recursive: true);
    }

    /// <summary>
    /// The first text selects the branch in WriteManifest. The oversized header has no case of its
    /// own there and is reached through the default, so any unknown text gives that damage too.
    /// </summary>
    public static TheoryData<string, string> DamagedManifests => new()
    {
        { "a header announcing a directory as long as the file", "more than the 33554432 such a file can be; it is not read" },
        { "not a bundle", "is not a bundle" },
        { "tables cut short", "manifest.ab: Resource table (Assets/Temp/Resource.bytes) ends early" },
    };

    [Theory]
    [MemberData(nameof(DamagedManifests))]
    public void A_damaged_manifest_is_one_error_line_once_and_later_requests_read_nothing(string damage, string reason)
    {
        WriteManifest(damage);

        // Sixty requests over sixty frames must leave a single line, so the loader has to remember
        // the failure instead of trying again.
        for (var frame = 0; frame < 60; frame++)
        {
            Assert.Null(Loader.LoadAsset<Texture>("Assets/UI/icon.png"));
            _host.Step();
        }

        var line = Assert.Single(_logs.Messages(LogType.Error));
        Assert.StartsWith("Loader: the game's bundles cannot be used", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Empty(_logs.Messages(LogType.Exception));

        // The file is gone, yet nothing complains: later requests do not look at it.
        File.Delete(ManifestPath);
        Assert.Null(Loader.LoadAsset<Texture>("Assets/UI/icon.png"));
        Assert.Single(_logs.Messages(LogType.Error));
    }

    private void WriteManifest(string damage)
    {
        switch (damage)
        {
            case "not a bundle":
                // The text opens with the same eight bytes as the oversized file, but no bundle
                // header follows them.
                File.WriteAllText(ManifestPath, "Cadence\0 but nothing after it");
                break;
            case "tables cut short":
                // The bundle around the tables is well formed. The resource table holds a single
                // byte, and it is the one the expected error names.
                File.WriteAllBytes(ManifestPath, new BundleWriter(ManifestTables.BundleName)
                    .AddText(ManifestTables.ResourceAssetName, [5])
                    .AddText(ManifestTables.BundleAssetName, [0, 0])
                    .AddText(ManifestTables.DependencyAssetName, [0, 0])
                    .ToArray(BundleWriter.GameOffset));
                break;
            default:
                // A valid start and then nothing: 40 MB that the file system keeps as a hole.
                using (var file = File.Create(ManifestPath))
                {
                    var head = new byte[BundleWriter.GameOffset + 28];
                    "Cadence\0CDNCBNDL"u8.CopyTo(head);
                    BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(16), 1);
                    const long length = 40 << 20;
                    // The announced size matches the rest of the file exactly, so comparing it
                    // with the file length finds nothing wrong. Only the limit catches it: 40 <<
                    // 20 is 41,943,040 bytes, above the 33,554,432 in the message.
                    BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(20), (uint)(length - head.Length));
                    file.Write(head);
                    file.SetLength(length);
                }

                break;
        }
    }
}
