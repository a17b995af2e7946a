/*
 * Feeds the layout reader thousands of variants of one valid file and sorts the outcomes into
 * layouts and refusals. JsonMutations makes the variants, and the theory parses and instantiates
 * each of them under the name "Fuzz". The constructor narrows the process-wide log filter and
 * Dispose puts it back, so a test that checks log lines has to restore the filter for itself
 * first.
 */
using System.Text;
using Cadence.Engine.Bundles;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Layouts;
using Xunit.Abstractions;

namespace Cadence.Engine.Tests.Layouts;

/// <summary>
/// Damaged layout files, built from one that holds every kind of value: each must read as a layout
/// that instantiates, or fail with a <see cref="LayoutException"/> naming the layout, never with
/// another exception.
/// </summary>
public sealed class LayoutFuzzTests : IDisposable
{
    /// <summary>
    /// Each value here is a target for damage, so a new kind of field is covered only once it
    /// appears in this text. Some values sit at edges on purpose: Big does not fit in 32 bits, and
    /// Speed is the string "Infinity" because JSON has no number for it.
    /// </summary>
    private const string Valid = """
        {
          "version": 1,
          "root": {
            "name": "Panel",
            "active": true,
            "position": [1, 2, 3],
            "rotation": {"x": 0, "y": 0, "z": 90},
            "scale": [1, 1, 1],
            "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "sizeDelta": [300, 200], "anchoredPosition": [0, -80]},
            "components": [{"type": "Marker", "fields": {"Tag": "top"}}],
            "children": [
              {
                "name": "box",
                "components": [
                  {
                    "type": "Gauge",
                    "enabled": true,
                    "fields": {
                      "Count": 3, "Big": 9000000000, "Precise": 0.25, "Label": "Hi ♪", "Axis": [1, 0, 0], "Weights": {"x": 1, "y": 2, "z": 3, "w": 4},
                      "Area": {"x": 0, "y": 0, "width": 4, "height": 2}, "Steps": [1, 2, 3], "Tags": ["a", "b"], "Target": {"node": "box"},
                      "Partner": {"node": "box", "component": "Gauge"}, "Frame": {"node": ""}, "Targets": [{"node": ""}, {"node": "box"}],
                      "Icon": "Assets/UI/icon.png", "Flag": false, "Speed": "Infinity", "Mode": "Running", "Offset": [2, 3], "Tint": "#FF8000CC"
                    }
                  },
                  {"type": "Text", "fields": {"Content": "Hello", "FontSize": 32, "ResizeTextForBestFit": true, "LineSpacing": 1.5}}
                ]
              }
            ]
          }
        }
        """;

    /// <summary>
    /// Fragments that Damaged inserts at random positions. They are pieces of this format, so that
    /// the damage also hits structure and known keys, where random bytes would mostly give plain
    /// syntax errors.
    /// </summary>
    private static readonly string[] s_pieces =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\"name\"", "\"fields\"", "\"type\"", "\"Gauge\"", "\"children\"", "\"node\"",
        "null", "-1", "1e400", "\"\\ud800\"", "\"\\udc00\":1,", "true", "\"x\"",
    ];

    private readonly ITestOutputHelper _output;
    private readonly HeadlessHost _host = TestHost.Create();
    private readonly ComponentRegistry _registry = LayoutFixtures.Registry();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the filter as it was
    /// before the constructor changes it.
    /// </summary>
    private readonly LogType _filter = Log.Filter;

    public LayoutFuzzTests(ITestOutputHelper output)
    {
        _output = output;

        // Asset fields without a resolver are logged; thousands of them would bury the test's output.
        Log.Filter = LogType.Exception;
    }

    public void Dispose() => Log.Filter = _filter;

    [Fact]
    public void The_fixture_reads_and_instantiates()
    {
        // Guards the theory below: if the undamaged file were refused, nearly all variants would
        // be refused too, and the theory would still pass.
        var root = Layout.Parse(Valid, "Fuzz", _registry).Instantiate(null);

        Assert.Equal(3, root.Find("box")!.GetComponent<Gauge>()!.Count);
    }

    public static TheoryData<string> Kinds => ["lone surrogates", "invalid values", "damaged bytes"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_layout_reads_or_fails_with_a_layout_error(string kind)
    {
        // The fixed seed gives the same 20000 damaged files on each run, so a failure can be
        // repeated. GetString turns bytes that are not valid UTF-8 into replacement characters, so
        // the reader gets text even where a byte was broken.
        var inputs = kind switch
        {
            "lone surrogates" => JsonMutations.LoneSurrogates(Valid),
            "invalid values" => JsonMutations.InvalidValues(Valid),
            _ => JsonMutations.Damaged(Encoding.UTF8.GetBytes(Valid), 20261226, 20000, s_pieces).Select(b => Encoding.UTF8.GetString(b)),
        };

        var (layouts, errors) = (0, 0);
        foreach (var json in inputs)
        {
            try
            {
                // Instantiate belongs inside the try, because a layout that parses must also build
                // its nodes without another kind of exception.
                Layout.Parse(json, "Fuzz", _registry).Instantiate(null);
                layouts++;
            }
            catch (LayoutException error)
            {
                Assert.StartsWith("Layout 'Fuzz'", error.Message, StringComparison.Ordinal);
                errors++;
            }
            catch (Exception other) when (other is not Xunit.Sdk.XunitException)
            {
                // The input goes into the message, since the kind alone would not tell which of
                // the variants failed.
                Assert.Fail($"{kind}: {other} for the layout {json}");
            }
        }

        _output.WriteLine($"{kind}: {layouts + errors} layouts, {layouts} read, {errors} refused");
        // Without at least one refusal, the mutations would have damaged nothing that the reader
        // checks.
        Assert.True(errors > 0);
    }

    [Fact]
    public void A_layout_in_a_bundle_keyed_with_a_lone_surrogate_is_one_logged_line_and_no_asset()
    {
        // Six characters of escape text replace the key, so the file still looks well formed until
        // the key is decoded.
        var json = Valid.Replace("\"Count\": 3", "\"\\ud800\": 3", StringComparison.Ordinal);
        var bundle = AssetBundle.Read(new BundleWriter("ui.ab").AddLayout("Assets/Prefabs/Panel.prefab", json).ToArray(), "ui.ab");
        var logs = new MemoryLogSink();
        // The constructor lets only exceptions through, which would hide the error line expected
        // below.
        Log.Filter = _filter;
        Log.AddSink(logs);
        try
        {
            Assert.Null(bundle.LoadAsset<Layout>("Assets/Prefabs/Panel.prefab"));
        }
        finally
        {
            Log.RemoveSink(logs);
        }

        var line = Assert.Single(logs.Messages(LogType.Error));
        Assert.Contains("\"Assets/Prefabs/Panel.prefab\"", line, StringComparison.Ordinal);
        Assert.Contains("not valid text", line, StringComparison.Ordinal);
    }
}
