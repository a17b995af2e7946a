namespace Cadence.Content.Tests;

/// <summary>One build at the game's own density, shared by the tests that only read its output.</summary>
public sealed class BuiltContent : IDisposable
{
    private readonly TempFolder _folder = new();

    public BuiltContent() => Result = ContentBuilder.Build(_folder.Path);

    public string Root => _folder.Path;

    public ContentBuildResult Result { get; }

    public string PathOf(string asset) => Path.Combine(Root, asset);

    /// <summary>Every file under the output's Assets folder, as output-relative paths with forward slashes, sorted.</summary>
    public List<string> FilesUnderAssets() =>
        Directory.EnumerateFiles(PathOf("Assets"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    public void Dispose() => _folder.Dispose();
}

[CollectionDefinition(Name)]
public sealed class BuiltContentCollection : ICollectionFixture<BuiltContent>
{
    public const string Name = "built content";
}
