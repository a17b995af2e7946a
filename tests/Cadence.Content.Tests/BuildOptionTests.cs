/*
 * Drives ContentBuilder.Build into a fresh folder with one bad option at a time and checks that it
 * throws a ContentBuildException whose message names the trouble.
 */
namespace Cadence.Content.Tests;

public sealed class BuildOptionTests
{
    /// <summary>
    /// NaN has its own case because it compares false with every bound, so a plain below-or-above
    /// range check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(8f)]
    [InlineData(float.NaN)]
    public void A_density_outside_what_the_builder_draws_is_refused_before_anything_is_written(float scale)
    {
        using var output = new TempFolder();

        var failure = Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(output.Path, new ContentBuildOptions { Scale = scale }));

        Assert.Contains("scale", failure.Message, StringComparison.Ordinal);
        // Folders count here as well as files, so a leftover lock file or staging folder would
        // fail the test too.
        Assert.Empty(Directory.EnumerateFileSystemEntries(output.Path));
    }

    [Fact]
    public void A_font_that_is_not_installed_stops_the_build_and_says_what_to_install()
    {
        using var output = new TempFolder();

        var failure = Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(output.Path, new ContentBuildOptions { FontFamily = "No Such Family Anywhere" }));

        Assert.Contains("No Such Family Anywhere", failure.Message, StringComparison.Ordinal);
        Assert.Contains("fonts-dejavu-core", failure.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(output["content-manifest.json"]));
    }
}
