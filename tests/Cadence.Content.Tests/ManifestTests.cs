/*
 * Compares three accounts of the shared build: the files on disk, the manifest's JSON, and what
 * the build result and ContentBuilder.List report.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace Cadence.Content.Tests;

[Collection(BuiltContentCollection.Name)]
public sealed class ManifestTests(BuiltContent built)
{
    [Fact]
    public void The_manifest_lists_exactly_the_files_written_sorted_with_their_sizes_and_hashes()
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(built.PathOf("content-manifest.json")));
        var entries = json.RootElement.GetProperty("assets").EnumerateArray()
            .Select(e => (Path: e.GetProperty("path").GetString()!, Size: e.GetProperty("size").GetInt64(), Hash: e.GetProperty("sha256").GetString()!))
            .ToList();

        // Compares the sequences in order, so a missing, extra or misplaced entry fails. Only
        // files under Assets count; the manifest and stamp lie outside.
        Assert.Equal(built.FilesUnderAssets(), entries.Select(e => e.Path));
        Assert.All(entries, e =>
        {
            var bytes = File.ReadAllBytes(built.PathOf(e.Path));
            Assert.Equal(bytes.Length, e.Size);
            // The hash must be lowercase hex, as the strings are compared exactly.
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), e.Hash);
        });
    }

    [Fact]
    public void Every_picture_and_its_sidecar_is_in_the_manifest()
    {
        var listed = built.Result.Assets.Select(a => a.Path).ToHashSet();

        foreach (var (path, _, _, _) in ExpectedPictures.All)
        {
            Assert.Contains(path, listed);
            // The sidecar's name keeps the picture's extension, as in panel.png.sprite.json.
            Assert.Contains(path + ".sprite.json", listed);
        }
    }

    [Fact]
    public void Listing_a_built_folder_gives_the_manifest_paths()
    {
        Assert.Equal(built.FilesUnderAssets(), ContentBuilder.List(built.Root));
    }
}
