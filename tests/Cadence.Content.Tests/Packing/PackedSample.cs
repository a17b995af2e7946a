/*
 * Writes a few sources to one temp folder, then builds and packs them into another, all in the
 * constructor, so a test that receives the sample finds the result finished. Paths and source
 * texts are public constants because tests compare the packed output with them. Dispose deletes
 * both folders, after which the paths in the result lead nowhere.
 */
namespace Cadence.Content.Tests.Packing;

/// <summary>
/// A quick build of the drawn pictures plus a few hand-authored sources, packed into bundles:
/// a layout that names pictures of two folders and a controller, the controller, and a data file.
/// </summary>
public sealed class PackedSample : IDisposable
{
    /// <summary>
    /// The path the asset is loaded by; its source file carries the extra ending .layout.json,
    /// which the constructor adds.
    /// </summary>
    public const string Layout = "Assets/DadevArov/Prefabs/Main/Sample.prefab";
    public const string Controller = "Assets/DadevArov/Animations/Sample.controller.json";
    public const string Table = "Assets/DadevArov/Tables/Songs.bytes";
    public const string Background = "Assets/DadevArov/Sprites/Loading/bg.png";
    public const string Star = "Assets/DadevArov/Sprites/UI/star.png";
    public const string Panel = "Assets/DadevArov/Sprites/UI/panel.png";

    /// <summary>
    /// Tests depend on the details here: the order of the names sets the expected dependency order,
    /// and the comment and trailing comma show that layouts may contain both and are packed
    /// unchanged.
    /// </summary>
    public const string LayoutJson = """
        // Names two pictures, one of them twice, a picture that is not built and the controller.
        {
          "version": 1,
          "root": {
            "name": "Sample",
            "components": [
              { "type": "Image", "fields": { "Sprite": "Assets/DadevArov/Sprites/UI/star.png" } },
              { "type": "Animator", "fields": { "Controller": "Assets/DadevArov/Animations/Sample.controller.json" } },
            ],
            "children": [
              { "name": "bg", "components": [ { "type": "Image", "fields": { "Sprite": "Assets/DadevArov/Sprites/Loading/bg.png" } } ] },
              { "name": "again", "components": [ { "type": "Image", "fields": { "Sprite": "Assets/DadevArov/Sprites/UI/star.png" } } ] },
              { "name": "lost", "components": [ { "type": "Image", "fields": { "Sprite": "Assets/DadevArov/Sprites/UI/never-drawn.png" } } ] }
            ]
          }
        }
        """;

    public const string ControllerJson = """
        { "name": "Sample", "layers": [ { "name": "Base", "states": [ { "name": "Idle", "clip": { "name": "Idle", "length": 1, "curves": [] } } ] } ] }
        """;

    /// <summary>
    /// Shared by several tests; each takes a copy using "with" to set its own content directory, so
    /// this instance stays unchanged.
    /// </summary>
    public static readonly ContentBuildOptions Quick = new() { Scale = 0.25f };

    private readonly TempFolder _sources = new();
    private readonly TempFolder _output = new();

    public PackedSample()
    {
        WriteSource(Layout + ".layout.json", LayoutJson);
        WriteSource(Controller, ControllerJson);
        WriteSource(Table, "1,2,3\n");
        Options = Quick with { ContentDirectory = _sources.Path };
        // Must come last: the build reads the sources written above and needs the options to point
        // at their folder.
        Result = ContentBuilder.BuildAndPack(ContentRoot, BundleRoot, Options);
    }

    public ContentBuildOptions Options { get; }

    public PackedBuildResult Result { get; }

    public string ContentRoot => _output["Content"];

    public string BundleRoot => _output["StreamingAssets/AssetBundle/Android"];

    public string SourceRoot => _sources.Path;

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file. Result was made in the
    /// constructor, so a later write shows only after another build.
    /// </summary>
    public void WriteSource(string relative, string text)
    {
        var path = _sources[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        _sources.Dispose();
        _output.Dispose();
    }
}
