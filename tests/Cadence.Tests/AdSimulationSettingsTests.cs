/*
 * Checks how SettingsLoader reads the adSimulation section: given values are taken, omitted ones
 * keep their defaults, and bad ones raise a SettingsException that names the knob. Each case goes
 * through Load, which writes a real settings file and reads it back. Dispose removes the temporary
 * folder.
 */
using Cadence.Game;
using Cadence.Settings;

namespace Cadence.Tests;

/// <summary>The house-ad network's knobs in the settings file: read by name, each within its range.</summary>
public sealed class AdSimulationSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-ad-settings-");

    public void Dispose() => _folder.Delete(recursive: true);

    private AdSimulationSettings Load(string adSimulation)
    {
        var path = Path.Combine(_folder.FullName, "settings.json");
        File.WriteAllText(path, $$"""{ "adSimulation": {{adSimulation}} }""");
        return SettingsLoader.Load(path).AdSimulation;
    }

    [Fact]
    public void Every_knob_is_read_and_those_left_out_keep_their_defaults()
    {
        // Zero load seconds and a failure rate of 1 are accepted, and the number 15 for ecpm comes
        // back as text.
        var read = Load("""{ "fillRate": 0.25, "loadSeconds": 0, "ecpm": 15, "showFailureRate": 1, "videoSeconds": 5, "bidding": true, "platformName": "Desk", "seed": 9 }""");

        Assert.Equal(
            new AdSimulationSettings { FillRate = 0.25, LoadSeconds = 0, Ecpm = "15", ShowFailureRate = 1, VideoSeconds = 5, Bidding = true, PlatformName = "Desk", Seed = 9 },
            read);
        Assert.Equal(new AdSimulationSettings().RetrySeconds, read.RetrySeconds);
        Assert.Equal("4.5x", Load("""{ "ecpm": "4.5x" }""").Ecpm);
    }

    [Theory]
    [InlineData("""{ "fillRate": 1.5 }""", "adSimulation.fillRate")]
    [InlineData("""{ "loadSeconds": -1 }""", "adSimulation.loadSeconds")]
    [InlineData("""{ "showFailureRate": "often" }""", "adSimulation.showFailureRate")]
    [InlineData("""{ "videoSeconds": 0 }""", "adSimulation.videoSeconds")]
    [InlineData("""{ "fill": 1 }""", "adSimulation.fill")]
    [InlineData("""[]""", "adSimulation")]
    public void A_knob_out_of_range_or_unknown_is_an_error_that_names_it(string adSimulation, string named)
    {
        var error = Assert.Throws<SettingsException>(() => Load(adSimulation));
        // The quotes make the match exact: 'adSimulation' is not found in a message that quotes
        // only 'adSimulation.fill'.
        Assert.Contains($"'{named}'", error.Message, StringComparison.Ordinal);
    }
}
