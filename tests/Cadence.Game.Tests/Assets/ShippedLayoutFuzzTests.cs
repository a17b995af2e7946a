using System.Text;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Tests;
using Cadence.Game.Assets;
using Xunit.Abstractions;

namespace Cadence.Game.Tests.Assets;

/// <summary>
/// The game's own layout files, damaged: read with the game's component types, each must give a
/// layout or a <see cref="LayoutException"/> naming it, never another exception.
/// </summary>
public sealed class ShippedLayoutFuzzTests : IDisposable
{
    private const int DamagesPerFile = 300;

    // About one placement in this many characters of a file: a few hundred tries for each file.
    private const int CharactersPerPlacement = 300;

    private static readonly string[] s_pieces =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\"name\"", "\"fields\"", "\"type\"", "\"components\"", "\"children\"", "\"node\"",
        "null", "-1", "1e400", "\"\\ud800\"", "\"\\udc00\":1,", "true", "\"NaN\"",
    ];

    private readonly ITestOutputHelper _output;
    private readonly LogType _filter = Log.Filter;

    public ShippedLayoutFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        Log.Filter = LogType.Exception;
    }

    public void Dispose() => Log.Filter = _filter;

    public static TheoryData<string> Kinds => ["damaged bytes", "lone surrogates", "invalid values"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_shipped_layout_reads_or_fails_with_a_layout_error(string kind)
    {
        var files = Directory.GetFiles(ContentFolder(), "*.layout.json", SearchOption.AllDirectories);
        var random = new Random(20261226);
        var (layouts, errors) = (0, 0);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            var name = Path.GetFileName(file).Split('.')[0];
            var inputs = kind switch
            {
                "damaged bytes" => JsonMutations.Damaged(Encoding.UTF8.GetBytes(text), random.Next(), DamagesPerFile, s_pieces).Select(b => Encoding.UTF8.GetString(b)),
                "lone surrogates" => JsonMutations.LoneSurrogates(text, Stride(text)),
                _ => JsonMutations.InvalidValues(text, Stride(text)),
            };
            foreach (var json in inputs)
            {
                try
                {
                    _ = Layout.Parse(json, name, GameComponents.Registry);
                    layouts++;
                }
                catch (LayoutException error)
                {
                    Assert.StartsWith($"Layout '{name}'", error.Message, StringComparison.Ordinal);
                    errors++;
                }
                catch (Exception other) when (other is not Xunit.Sdk.XunitException)
                {
                    Assert.Fail($"{kind} of {file}: {other}");
                }
            }
        }

        _output.WriteLine($"{kind}: {files.Length} files, {layouts + errors} layouts, {layouts} read, {errors} refused");
        Assert.True(files.Length > 10);
        Assert.True(errors > 0);
    }

    /// <summary>How many placements to step over in a file, so that a large file is tried about as often as a small one.</summary>
    private static int Stride(string text) => Math.Max(1, text.Length / CharactersPerPlacement);

    private static string ContentFolder()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Cadence.slnx")))
            {
                return Path.Combine(directory.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Cadence.slnx.");
    }
}
