/*
 * Drives the command line inside the test process through CadenceCommandLine.Run, with string
 * writers where the console would be. Tests judge a run by its exit code, by the lines on the
 * error writer and by the cadence.log left in the data folder. xUnit builds the class anew for
 * each case, so every case starts with an empty temporary folder and empty writers.
 */
using System.Globalization;
using Cadence.Cli;

namespace Cadence.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("cadence-cli-");
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose()
    {
        _data.Delete(recursive: true);
        _output.Dispose();
        _error.Dispose();
    }

    /// <summary>
    /// The data folder goes last, so a command word such as calibrate stays the first argument.
    /// </summary>
    private int Run(params string[] args) => CadenceCommandLine.Run([.. args, "--data-dir", _data.FullName], _output, _error);

    [Fact]
    public void A_headless_run_starts_the_game_and_logs_the_start_up_order_to_the_data_directory()
    {
        Assert.Equal(0, Run("--headless", "--frames", "10", "--seed", "3"));

        var log = File.ReadAllText(Path.Combine(_data.FullName, "cadence.log"));
        var order = new[] { "GameLanuch created", "GameConfig runs", "FrameWorkInit", "CommonManager.Init", "PanelController.Init", "GameStart", "after 10 frames" };
        // IndexOf gives the first occurrence, or -1 for a missing text. The check for -1 has to
        // come before the order check, because a missing first message would still sort into first
        // place.
        var positions = order.Select(text => log.IndexOf(text, StringComparison.Ordinal)).ToList();
        Assert.All(positions, p => Assert.True(p >= 0, log));
        Assert.Equal(positions.Order(), positions);
    }

    [Theory]
    [InlineData("ads on", "--have-ad")]
    [InlineData("ads on", "--have-ad", "yes")]
    [InlineData("ads off", "--have-ad", "off")]
    [InlineData("ads off", "--have-ad", "FALSE")]
    public void The_ad_switch_reads_the_words_people_use_and_alone_means_on(string expected, params string[] args)
    {
        // The given words come first, so a bare --have-ad is followed directly by --headless and
        // must not take that as its value.
        Assert.Equal(0, Run([.. args, "--headless", "--frames", "1"]));

        Assert.Contains(expected, File.ReadAllText(Path.Combine(_data.FullName, "cadence.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void Decimals_are_read_with_a_point_whatever_the_desktop_s_number_format()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Russian number format writes 12,5, so parsing --bias 12.5 by the current culture
            // would not give twelve and a half.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ru-RU");

            Assert.Equal(0, Run("calibrate", "--headless", "--autoplay", "human", "--bias", "12.5", "--seed", "1", "--json"));
        }
        finally
        {
            // The culture outlives the run on this thread, so it is put back even when the
            // assertion throws.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// A bare --headless is among the failures, as it names neither a frame count nor a command
    /// that ends by itself.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "ten", "--headless")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "-1")]
    [InlineData("--run-mode", "Staging", "--headless", "--frames", "1")]
    public void Bad_command_lines_print_one_clear_line_and_fail(params string[] args)
    {
        // Only failure is asked for here; the theory below pins the exact exit code for bad
        // values.
        Assert.NotEqual(0, Run(args));

        var lines = _error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("cadence: ", lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected texts for languages and screens stop partway through the list, so a longer list
    /// does not break these cases.
    /// </summary>
    [Theory]
    [InlineData("--run-mode takes Debug or Release, not 'Staging'", "--run-mode", "Staging", "--headless", "--frames", "1")]
    [InlineData("--frames takes a whole number, not 'ten'", "--headless", "--frames", "ten")]
    [InlineData("--after takes a number, not 'soon'", "screenshot", "x.png", "--after", "soon")]
    [InlineData("--have-ad takes true or false (or on/off, yes/no), not 'maybe'", "--have-ad", "maybe", "--headless", "--frames", "1")]
    [InlineData("--have-ad takes true or false (or on/off, yes/no), not 'maybe'", "screenshot", "x.png", "--have-ad", "maybe")]
    [InlineData("there is no language klingon; the languages are Afrikaans,", "screenshot", "x.png", "--language", "klingon")]
    [InlineData("there is no language xx; the languages are", "--language", "xx", "--headless", "--frames", "1")]
    [InlineData("there is no screen named SetPanel:nowhere; the screens are", "screenshot", "x.png", "--screen", "SetPanel:nowhere")]
    [InlineData("SetPanel, SetPanel:languages,", "screenshot", "x.png", "--screen", "NoSuchPanel")]
    public void A_bad_value_is_answered_with_the_values_the_option_takes(string expected, params string[] args)
    {
        Assert.Equal(CadenceCommandLine.UsageError, Run(args));

        var line = Assert.Single(_error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // A type name such as System.FormatException in the line would mean that a raw exception
        // had reached the user.
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> UnusableDataFolders()
    {
        var cases = new TheoryData<string, string>
        {
            { "a-file", "is a file, not a folder" },
            { "a-file/inside", "cannot be made: " },
        };
        // The two kernel cases fail at different steps: /proc/cadence does not exist and cannot be
        // created, while /proc exists and only refuses the write.
        if (OperatingSystem.IsLinux())
        {
            // Kernel folders refuse new files even to root, which a read-only folder does not.
            cases.Add("/proc/cadence", "cannot be made: ");
            cases.Add("/proc", "cannot be written to: ");
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void A_data_folder_that_cannot_hold_the_game_is_one_line_about_the_folder(string folder, string expected)
    {
        // Every case gets this file, because the case data is static and cannot know the temporary
        // folder. It makes a-file/inside impossible to create, its parent being a file.
        File.WriteAllText(Path.Combine(_data.FullName, "a-file"), "");
        // Path.Combine drops the first part when the second is rooted, so /proc stays /proc while
        // a-file lands in the temporary folder.
        var path = Path.Combine(_data.FullName, folder);

        // Called directly, since the Run helper would add a second --data-dir.
        var exit = CadenceCommandLine.Run(["--headless", "--frames", "1", "--data-dir", path], _output, _error);

        Assert.Equal(CadenceCommandLine.Failure, exit);
        var line = Assert.Single(_error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"cadence: the data folder {path} ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_settings_file_in_the_data_directory_is_named_in_the_error()
    {
        // The JSON stops after the colon, so parsing fails rather than giving a setting with a bad
        // value.
        File.WriteAllText(Path.Combine(_data.FullName, "settings.json"), "{ \"runMode\": ");

        Assert.Equal(CadenceCommandLine.Failure, Run("--headless", "--frames", "1"));
        Assert.Contains("settings.json", _error.ToString(), StringComparison.Ordinal);
    }
}
