/*
 * Runs the content list and content build commands inside the test process and checks their exit
 * codes and printed lines. Bundles to build or to damage live in a temporary folder that belongs
 * to one test case. The build test chains the two commands, reading back with list what build has
 * just packed.
 */
using Cadence.Cli;

namespace Cadence.Tests;

public sealed class ContentCommandTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-content-command-");
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose()
    {
        _folder.Delete(recursive: true);
        _output.Dispose();
        _error.Dispose();
    }

    /// <summary>
    /// Gives the full path of something in the temporary folder, whether or not it exists yet.
    /// </summary>
    private string this[string relative] => Path.Combine(_folder.FullName, relative);

    private int Run(params string[] args) => CadenceCommandLine.Run(args, _output, _error);

    /// <summary>
    /// Trimming also removes the carriage return that Windows line ends leave after a split on the
    /// newline.
    /// </summary>
    private string[] OutputLines => _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private string[] ErrorLines => _error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Listing_the_games_own_bundles_prints_every_asset_path_sorted()
    {
        Assert.Equal(0, Run("content", "list"));

        var lines = OutputLines;
        // The order is ordinal, by character code, so it does not change with the machine's
        // culture.
        Assert.Equal(lines.Order(StringComparer.Ordinal), lines);
        Assert.Contains("Assets/DadevArov/Prefabs/Main/LoadingPanel.prefab", lines);
        Assert.Contains("Assets/DadevArov/Animations/LoadingPanel.controller.json", lines);
        Assert.All(["bg", "icon", "title", "plate", "spinner"], name => Assert.Contains($"Assets/DadevArov/Sprites/Loading/{name}.png", lines));
        // Assets are listed under the path the game loads them by; the description files they are
        // built from must not show up as entries.
        Assert.DoesNotContain(lines, l => l.EndsWith(".sprite.json", StringComparison.Ordinal) || l.EndsWith(".layout.json", StringComparison.Ordinal));
        Assert.Empty(_error.ToString());
    }

    [Fact]
    public void Building_in_process_packs_bundles_that_listing_then_reads()
    {
        // The folders below sources mirror the asset path, and Hello.prefab.layout.json is to be
        // listed as Hello.prefab.
        var sources = Directory.CreateDirectory(this["sources/Assets/DadevArov/Prefabs/Main"]);
        File.WriteAllText(Path.Combine(sources.FullName, "Hello.prefab.layout.json"), """{ "version": 1, "root": { "name": "Hello" } }""");

        Assert.Equal(0, Run("content", "build", "--out", this["Content"], "--bundles", this["bundles"], "--content", this["sources"]));
        // Both commands write to the same output writer, so OutputLines holds what the build
        // printed as well as the list.
        Assert.Equal(0, Run("content", "list", "--bundles", this["bundles"]));

        Assert.Contains("Assets/DadevArov/Prefabs/Main/Hello.prefab", OutputLines);
        // This test writes no star.png, so finding it shows that the build packs more than the
        // folder given with --content.
        Assert.Contains("Assets/DadevArov/Sprites/UI/star.png", OutputLines);
        Assert.True(File.Exists(this["Content/content-manifest.json"]));
        Assert.Empty(_error.ToString());
    }

    [Theory]
    [InlineData("missing", "there is no manifest.ab in")]
    [InlineData("damaged", "is not a bundle")]
    [InlineData("no tables", "The resource table (Assets/Temp/Resource.bytes) cannot be taken from")]
    [InlineData("too large", "more than the 33554432 such a file can be; it is not read")]
    public void Listing_bundles_that_are_not_there_or_not_readable_fails_with_one_line(string kind, string expected)
    {
        Directory.CreateDirectory(this["bundles"]);
        // The kind "missing" matches no branch and leaves the bundle folder empty.
        if (kind == "damaged")
        {
            File.WriteAllText(this["bundles/manifest.ab"], "Cadence\0 but nothing after it");
        }
        else if (kind == "too large")
        {
            using var file = File.Create(this["bundles/manifest.ab"]);
            // SetLength gives the file its size without any content being written: one byte over
            // the limit, the smallest length that must be refused. The stream closes at the end of
            // this block, before the command opens the file.
            file.SetLength(Engine.Bundles.ManifestTables.MaxFileLength + 1);
        }
        else if (kind == "no tables")
        {
            // A properly written bundle with no entries gets past the bundle check, so the failure
            // comes from the resource table it lacks.
            File.WriteAllBytes(this["bundles/manifest.ab"], new Engine.Bundles.BundleWriter("manifest.ab").ToArray(Engine.Bundles.BundleWriter.GameOffset));
        }

        Assert.Equal(CadenceCommandLine.Failure, Run("content", "list", "--bundles", this["bundles"]));

        var line = Assert.Single(ErrorLines);
        Assert.StartsWith("cadence: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // A failed listing must leave standard output empty, so a script reading it gets no
        // partial list.
        Assert.Empty(_output.ToString());
    }

    [Fact]
    public void Building_without_an_output_folder_is_a_usage_error()
    {
        Assert.Equal(CadenceCommandLine.UsageError, Run("content", "build"));

        Assert.StartsWith("cadence: ", Assert.Single(ErrorLines), StringComparison.Ordinal);
    }
}
