/*
 * Builds a second time into another folder and compares it with the shared fixture's build: first
 * the stamps, then the file lists, then every file's bytes.
 */
namespace Cadence.Content.Tests;

[Collection(BuiltContentCollection.Name)]
public sealed class DeterminismTests(BuiltContent built)
{
    [Fact]
    public void Two_builds_into_two_folders_are_byte_identical()
    {
        using var other = new TempFolder();

        var second = ContentBuilder.Build(other.Path);

        Assert.Equal(built.Result.Stamp, second.Stamp);
        var files = Relative(built.Root);
        // The lists must match before the contents are read, or a missing file would surface as a
        // read error.
        Assert.Equal(files, Relative(other.Path));
        Assert.All(files, file => Assert.True(
            File.ReadAllBytes(Path.Combine(built.Root, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(other.Path, file))),
            $"{file} differs between two builds"));
    }

    /// <summary>
    /// Sorted because the file system promises no enumeration order.
    /// </summary>
    private static List<string> Relative(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f))
            .Order(StringComparer.Ordinal)
            .ToList();
}
