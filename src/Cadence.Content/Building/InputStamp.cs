using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using SkiaSharp;

namespace Cadence.Content.Building;

/// <summary>
/// One hash of everything a build's output depends on: the builder itself, the drawing library,
/// the typeface the words are set in, the build options and every hand-authored source file.
/// The output keeps it in "content.stamp"; a build whose stamp matches has nothing to do.
/// </summary>
internal static class InputStamp
{
    public const string FileName = "content.stamp";

    public static string Compute(ContentBuildOptions options, SKTypeface typeface)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string line) => hash.AppendData(Encoding.UTF8.GetBytes(line + "\n"));

        var builder = typeof(InputStamp).Assembly;
        Add($"builder {builder.GetName().Version} {builder.ManifestModule.ModuleVersionId}");
        Add($"skia {typeof(SKCanvas).Assembly.GetName().Version} {SkiaSharpVersion.Native}");
        Add($"typeface {typeface.FamilyName} {typeface.FontStyle.Weight} {FontDataHash(typeface)}");
        Add($"scale {options.Scale.ToString("R", CultureInfo.InvariantCulture)}");
        Add($"font {options.FontFamily ?? "(default)"}");
        foreach (var (path, digest) in SourceFiles(options.ContentDirectory))
        {
            Add($"source {path} {digest}");
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>The stamp the output carries, or null when it has none.</summary>
    public static string? Read(string outputRoot)
    {
        var path = Path.Combine(outputRoot, FileName);
        return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
    }

    public static byte[] Write(string stamp) => Encoding.UTF8.GetBytes(stamp + "\n");

    private static string FontDataHash(SKTypeface typeface)
    {
        using var stream = typeface.OpenStream();
        if (stream is null)
        {
            return "(no data)";
        }

        var bytes = new byte[stream.Length];
        var read = stream.Read(bytes, bytes.Length);
        return Hashing.Sha256(bytes.AsSpan(0, read));
    }

    private static List<(string Path, string Digest)> SourceFiles(string? directory)
    {
        if (directory is null || !Directory.Exists(directory))
        {
            return [];
        }

        var root = Path.GetFullPath(directory);
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(file => (Path: Path.GetRelativePath(root, file).Replace('\\', '/'), File: file))
            .OrderBy(entry => entry.Path, StringComparer.Ordinal)
            .Select(entry => (entry.Path, Hashing.Sha256(File.ReadAllBytes(entry.File))))
            .ToList();
    }
}
