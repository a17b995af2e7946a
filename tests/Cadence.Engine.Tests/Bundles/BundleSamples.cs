/*
 * Supplies the fixed data the bundle tests share: asset paths, raw payloads, a writer filled with
 * them, and manifest samples. Writer() adds the entries in a set order and GameFile() turns them
 * into bytes, while Manifest() and Tables() describe how assets are spread over several bundles.
 * RecordingResolver and SpriteOf stand in for assets that come from outside a bundle. Tests
 * compare against these exact values and their order, so a change here reaches many expectations.
 */
using System.Numerics;
using System.Text;
using Cadence.Engine.Bundles;
using Cadence.Engine.Layouts;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Tests.Layouts;

namespace Cadence.Engine.Tests.Bundles;

/// <summary>Small bundles with one entry of every kind, and the names they use.</summary>
internal static class BundleSamples
{
    public const string Picture = "Assets/DadevArov/Sprites/UI/star.png";
    public const string Panel = "Assets/DadevArov/Prefabs/Main/StarPanel.prefab";
    public const string Controller = "Assets/DadevArov/Animations/Star.controller.json";
    public const string Table = "Assets/DadevArov/Tables/Songs.bytes";
    public const string Chart = "Assets/DadevArov/Charts/first.chart";
    /// <summary>
    /// The writer below adds no entry of this name. The panel refers to it, which lets tests see
    /// what happens when an asset has to come from elsewhere.
    /// </summary>
    public const string OtherBundlePicture = "Assets/DadevArov/Sprites/Loading/bg.png";

    /// <summary>
    /// 250, 251 and 255 never occur in valid UTF-8, so a path that treated the table as text would
    /// damage it and be noticed.
    /// </summary>
    public static readonly byte[] TableBytes = [0, 1, 2, 250, 251, 255];
    /// <summary>
    /// The second event leaves out "int", so the sample covers an event with that field and one
    /// without it.
    /// </summary>
    public static readonly byte[] ChartBytes = Encoding.UTF8.GetBytes("""{"version":1,"sampleRate":48000,"tracks":[{"id":"music1","events":[{"start":96000,"int":1},{"start":120000}]}]}""");

    /// <summary>A panel whose image shows a picture of another bundle and whose child shows the star of this one.</summary>
    public const string PanelJson = """
        {
          "version": 1,
          "root": {
            "name": "StarPanel",
            "rect": { "sizeDelta": [200, 100] },
            "components": [ { "type": "Image", "fields": { "Sprite": "Assets/DadevArov/Sprites/Loading/bg.png" } } ],
            "children": [
              { "name": "star", "rect": { "sizeDelta": [32, 32] }, "components": [ { "type": "Image", "fields": { "Sprite": "Assets/DadevArov/Sprites/UI/star.png" } } ] }
            ]
          }
        }
        """;

    public const string ControllerJson = """
        { "name": "Star", "layers": [ { "name": "Base", "defaultState": "Idle", "states": [ { "name": "Idle", "clip": { "name": "Idle", "length": 1, "loop": true, "curves": [] } } ] } ] }
        """;

    /// <summary>
    /// Read as x, y, width and height, it ends at 14 and 12, inside the 16 by 16 picture; the
    /// writer refuses a rectangle that reaches outside.
    /// </summary>
    public static readonly RectF StarRect = new(2, 4, 12, 8);
    /// <summary>
    /// The two parts differ, as do the four of the border, so swapped components cannot pass
    /// unnoticed. Both are exact as floats and can be compared for equality.
    /// </summary>
    public static readonly Vector2 StarPivot = new(0.25f, 0.75f);
    public static readonly Vector4 StarBorder = new(1, 2, 3, 4);

    /// <summary>
    /// The texture has to be added before the sprite that is cut from it, since AddSprite throws
    /// when the texture is unknown. Both carry the same name. The order of the calls is the order
    /// in which names and assets are listed.
    /// </summary>
    public static BundleWriter Writer(string name = "ui.ab") =>
        new BundleWriter(name)
            .AddTexture(Picture, TestPng.Make(16, 16))
            .AddSprite(Picture, Picture, StarRect, StarPivot, 2f, StarBorder)
            .AddLayout(Panel, PanelJson)
            .AddController(Controller, Encoding.UTF8.GetBytes(ControllerJson))
            .AddText(Table, TableBytes)
            .AddChart(Chart, ChartBytes);

    /// <summary>The sample bundle as the game keeps it: 8 leading bytes, then the bundle data.</summary>
    public static byte[] GameFile() => Writer().ToArray(BundleWriter.GameOffset);

    /// <summary>
    /// Each bundle comes after the ones listed for it, and screens.ab reaches ui.ab by two ways:
    /// through prefabs_main.ab and through animations.ab.
    /// </summary>
    public static BundleManifest Manifest() => new(
    [
        new("ui.ab", []),
        new("loading.ab", []),
        new("prefabs_main.ab", ["ui.ab", "loading.ab"]),
        new("animations.ab", ["ui.ab"]),
        new("screens.ab", ["prefabs_main.ab", "animations.ab"]),
    ]);

    /// <summary>
    /// Picture has a record with an empty list while Controller has no record, two cases that
    /// readers keep apart. The panel sits in prefabs_main.ab here, not in ui.ab as in Writer().
    /// </summary>
    public static ManifestTables Tables() => new(
        [Picture, OtherBundlePicture, Panel, Controller],
        [new ManifestBundleRecord("ui.ab", [Picture]), new ManifestBundleRecord("loading.ab", [OtherBundlePicture]), new ManifestBundleRecord("prefabs_main.ab", [Panel, Controller])],
        [new ManifestDependencyRecord(Panel, [OtherBundlePicture, Picture]), new ManifestDependencyRecord(Picture, [])]);

    /// <summary>Gives every path it is asked for from what it holds and notes the requests.</summary>
    public sealed class RecordingResolver : IAssetResolver
    {
        private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

        /// <summary>
        /// Filled in the order of the calls, repeats included, so tests can check both order and
        /// count.
        /// </summary>
        public List<(string Path, Type Type)> Requests { get; } = [];

        /// <summary>
        /// A second asset for the same path replaces the first. Returning the resolver lets calls
        /// be chained.
        /// </summary>
        public RecordingResolver With(string path, object asset)
        {
            _assets[path] = asset;
            return this;
        }

        /// <summary>
        /// The request is noted before the lookup, so those that end in null are seen too. A held
        /// asset of the wrong type counts as missing: a Sprite asked for as a Layout gives null.
        /// </summary>
        public object? Resolve(string path, Type expectedType)
        {
            Requests.Add((path, expectedType));
            return _assets.TryGetValue(path, out var asset) && expectedType.IsInstanceOfType(asset) ? asset : null;
        }
    }

    /// <summary>
    /// The PNG is made with the same size the texture declares, and the sprite covers the whole of
    /// it.
    /// </summary>
    public static Sprite SpriteOf(string name, int size) => Sprite.Whole(name, new Texture(name, size, size, TestPng.Make(size, size)));
}
