/*
 * Builds the command that finds a player's tapping delay and runs one calibration round when the
 * parsed command line reaches its action. The action reads the options, lets Refusal turn down
 * combinations that cannot work, and then hands a launch description and an optional autoplayer to
 * the window runner or the headless one. Refusal has to come first, because the headless path
 * relies on what it has ruled out. A refused combination returns the usage exit code, while the
 * listed exceptions become one error line and the failure code.
 */
using System.CommandLine;
using Cadence.Engine.Raylib;
using Cadence.Hosting;
using Cadence.Play;
using Cadence.Settings;

namespace Cadence.Cli;

/// <summary>
/// <c>cadence calibrate</c>: the tap-along delay calibration, in the window for a person, or headless
/// with an autoplayer that taps a chosen bias late; prints the suggestion when the round is done.
/// </summary>
internal static class CalibrateCommand
{
    public static Command Create(Option<DirectoryInfo> dataDir, TextWriter output, TextWriter error, ProcessHooks? hooks)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as the machine goes (needs --autoplay)." };
        var autoplay = new Option<AutoplayMode?>("--autoplay")
        {
            Description = "Let the game tap: perfect (every click exactly --bias late), human (with a normal timing error of 25 ms as well), miss (never taps).",
        };
        var bias = new Option<double>("--bias") { Description = "How many milliseconds after each click the autoplayer taps; negative taps early.", DefaultValueFactory = _ => 0 };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers and of the human player's timing errors (default 0 for the errors)." };
        var fps = new Option<int>("--fps") { Description = "Headless: frames per simulated second.", DefaultValueFactory = _ => 90 };
        var apply = new Option<bool>("--apply") { Description = "Headless: press Apply when the round is done (otherwise Cancel), saving the suggestion as the delay." };
        var json = new Option<bool>("--json") { Description = "Print the result as one JSON object on the last line of output." };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Window: save a PNG picture of the screen with its result once the round is done, then exit." };

        var command = new Command("calibrate", "Tap along with steady clicks to find the delay that puts your taps on the notes.")
        {
            headless, autoplay, bias, seed, fps, apply, json, screenshot,
        };
        command.SetAction(result =>
        {
            var isHeadless = result.GetValue(headless);
            var mode = result.GetValue(autoplay);
            var picture = result.GetValue(screenshot);
            // Refusal returns null for a usable combination, so this block is entered only with a
            // reason in hand. The reasons carry no closing full stop because it is added here.
            if (Refusal(isHeadless, mode, result.GetValue(fps), picture is not null, result.GetValue(apply), result.GetValue(bias)) is { } reason)
            {
                error.WriteLine($"cadence: {reason}.");
                return CadenceCommandLine.UsageError;
            }

            var launch = new LaunchOptions { DataDirectory = result.GetValue(dataDir)?.FullName, Seed = result.GetValue(seed), Process = hooks };
            // Without a mode there is no player, and the taps are left to the person at the
            // window. The launch options keep a missing seed as null, but the autoplayer gets 0
            // instead.
            var player = mode is { } m ? new CalibrationAutoplayer(m, result.GetValue(bias), result.GetValue(seed) ?? 0) : null;
            var asJson = result.GetValue(json);
            try
            {
                // The window runner prints the result itself, so it receives the writer and the
                // JSON switch, and its return value is the exit code. The headless runner returns
                // the result, which is printed below.
                if (!isHeadless)
                {
                    return WindowCalibrate.Run(launch, player, output, asJson, picture?.FullName);
                }

                // The player cannot be null here: Refusal rejects --headless without a mode, and a
                // mode creates a player.
                var found = HeadlessCalibrate.Run(launch, player!, result.GetValue(apply), result.GetValue(fps));
                output.WriteLine(asJson ? found.ToJson() : found.ToSummary());
                return 0;
            }
            catch (Exception exception) when (exception is PlayException or SettingsException or IOException or UnauthorizedAccessException or WindowUnavailableException)
            {
                error.WriteLine($"cadence: {exception.Message.ReplaceLineEndings(" ")}");
                return CadenceCommandLine.Failure;
            }
        });
        return command;
    }

    /// <summary>Why the options cannot go together, or null when they can.</summary>
    private static string? Refusal(bool headless, AutoplayMode? mode, int fps, bool screenshot, bool apply, double bias)
    {
        // The checks run in order and the first match wins, so --headless --fps 0 without
        // --autoplay reports the missing autoplayer and not the frame rate.
        if (headless && mode is null)
        {
            return "--headless needs --autoplay perfect, human or miss: nobody is there to tap";
        }

        if (fps <= 0)
        {
            return "--fps must be more than 0";
        }

        if (headless && screenshot)
        {
            return "--screenshot needs the window: leave out --headless";
        }

        if (apply && !headless)
        {
            return "--apply is for a headless round; in the window, press Apply yourself";
        }

        if (screenshot && mode is null)
        {
            return "--screenshot needs --autoplay: the picture is taken when the round is done";
        }

        // The finite test is needed because NaN compares false with everything and would slip past
        // the range test. Both ends are allowed: 250 and -250 pass, 250.5 is refused.
        if (!double.IsFinite(bias) || Math.Abs(bias) > 250)
        {
            return "--bias must be between -250 and 250 ms";
        }

        return null;
    }
}
