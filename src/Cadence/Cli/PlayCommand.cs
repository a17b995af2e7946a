/*
 * Runs a single level from the command line, played by a person in the window or by an autoplayer
 * with or without one. The action gathers what concerns the level in PlayOptions and what concerns
 * starting the game in LaunchOptions. Between the two, Refusal checks the combination, and the
 * steps after it lean on its answers. Inside Guard, the window runner prints its own result and
 * supplies the exit code, while the headless runner returns a result that is printed here.
 */
using System.CommandLine;
using Cadence.Engine.Raylib;
using Cadence.Hosting;
using Cadence.Play;
using Cadence.Settings;

namespace Cadence.Cli;

/// <summary>
/// <c>cadence play --song ID</c>: one level, from launch to its result screen, in the window or
/// headless with an autoplayer; the result is printed once the result screen has settled.
/// </summary>
internal static class PlayCommand
{
    /// <summary>
    /// The trace option is added to this command below, but dataDir and windowSize are only read.
    /// The caller has to attach those two to the command line elsewhere for their values to arrive.
    /// </summary>
    public static Command Create(Option<DirectoryInfo> dataDir, Option<FileInfo?> trace, Option<WindowSize?> windowSize, TextWriter output, TextWriter error, ProcessHooks? hooks)
    {
        var runMode = new Option<Game.RunMode?>("--run-mode") { Description = "Debug or Release." };
        var haveAd = SwitchOption.Create("--have-ad", "Switch ads on or off.");
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as the machine goes (needs --autoplay)." };
        var song = new Option<int>("--song") { Description = "The song's id in the music table.", Required = true };
        var character = new Option<int?>("--character") { Description = "The character's id in the character table (default: the saved choice)." };
        var autoplay = new Option<AutoplayMode?>("--autoplay")
        {
            Description = "Let the game play: perfect (every note on its frame), human (perfect with a normal timing error of 25 ms), miss (never taps).",
        };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers and of the human player's timing errors (default 0 for the errors)." };
        var group = new Option<string?>("--ab") { Description = "The player's A/B group, A or B; only group A meets forbidden notes (default: the saved group)." };
        // Any other value is a parse error before the action runs, so Refusal can compare the
        // group with "B" exactly.
        group.AcceptOnlyFromAmong("A", "B");
        var delay = new Option<int?>("--delay") { Description = "The player's input delay in milliseconds (default: the saved delay)." };
        var fps = new Option<int>("--fps") { Description = "Headless: frames per simulated second.", DefaultValueFactory = _ => 90 };
        var recordAudio = new Option<FileInfo?>("--record-audio") { Description = "Headless: write what the player hears, from launch, to this 16-bit WAV file." };
        var json = new Option<bool>("--json") { Description = "Print the result as one JSON object on the last line of output." };
        var pauseAt = new Option<float?>("--pause-at")
        {
            Description = "The autoplayer presses pause when the level's clock reaches this many seconds, and goes back in two seconds later.",
        };
        var failAt = new Option<float?>("--fail-at")
        {
            Description = "The autoplayer taps the first forbidden note due once the level's clock has reached this many seconds, then acts on the fail screen as --fail-screen says (group A).",
        };
        var failScreen = new Option<string>("--fail-screen")
        {
            Description = "With --fail-at, what the autoplayer does on the fail screen: give-up (after two seconds) or stay (leave it to the person at the window, who may revive).",
            DefaultValueFactory = _ => "give-up",
        };
        // With only two words possible, comparing with "stay" below is enough; anything else means
        // give-up, which is also the default.
        failScreen.AcceptOnlyFromAmong("give-up", "stay");
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Window: save a PNG picture at the time --at says, then exit." };
        var at = new Option<double?>("--at") { Description = "Window: seconds of game time since launch at which --screenshot is taken (a pause does not hold it)." };

        var command = new Command("play", "Play a song's level: in the window by hand, or by itself with --autoplay.")
        {
            headless, song, character, autoplay, seed, group, delay, fps, recordAudio, json, pauseAt, failAt, failScreen, screenshot, at, trace, runMode, haveAd,
        };
        command.SetAction(result =>
        {
            // Built before the checks because Refusal reads it. The seed falls back to 0 here,
            // while the launch options further down keep a missing seed as null, so the game can
            // tell that none was given.
            var options = new PlayOptions
            {
                Song = result.GetValue(song),
                Character = result.GetValue(character),
                Autoplay = result.GetValue(autoplay),
                Seed = result.GetValue(seed) ?? 0,
                Group = result.GetValue(group),
                DelayMilliseconds = result.GetValue(delay),
                Fps = result.GetValue(fps),
                PauseAt = result.GetValue(pauseAt),
                FailAt = result.GetValue(failAt),
                StayOnFailScreen = result.GetValue(failScreen) == "stay",
            };
            var isHeadless = result.GetValue(headless);
            var picture = result.GetValue(screenshot);
            var pictureAt = result.GetValue(at);
            var recording = result.GetValue(recordAudio);
            var tracePath = result.GetValue(trace)?.FullName;
            // Refusal gets plain flags for the picture, recording and trace, since it only matters
            // whether they were given. It returns null when the combination can run.
            if (Refusal(options, isHeadless, picture is not null, pictureAt, recording is not null, tracePath is not null) is { } reason)
            {
                error.WriteLine($"cadence: {reason}.");
                return CadenceCommandLine.UsageError;
            }

            var launch = new LaunchOptions
            {
                DataDirectory = result.GetValue(dataDir)?.FullName,
                Seed = result.GetValue(seed),
                TracePath = tracePath,
                WindowSize = result.GetValue(windowSize),
                Process = hooks,
                RunMode = result.GetValue(runMode),
                HaveAd = result.GetValue(haveAd)?.On,
            };
            var asJson = result.GetValue(json);
            // Only the run itself is guarded; a refused combination has already returned with the
            // usage code, which keeps it distinct from a run that failed.
            return Guard(error, () =>
            {
                if (!isHeadless)
                {
                    // The fallback to 0 is used only when there is no picture, because Refusal
                    // demands that --screenshot and --at come together.
                    return WindowPlay.Run(launch, options, output, asJson, picture?.FullName, pictureAt ?? 0);
                }

                // Refusal has made sure that an autoplayer is set by this point. The recording
                // path is null when no audio file was asked for.
                var played = HeadlessPlay.Run(launch, options, recording?.FullName);
                output.WriteLine(asJson ? played.ToJson() : played.ToSummary());
                return 0;
            });
        });
        return command;
    }

    /// <summary>Why the options cannot go together, or null when they can.</summary>
    private static string? Refusal(PlayOptions options, bool headless, bool screenshot, double? at, bool recording, bool tracing)
    {
        // The first failing check decides the message, so a command line with several conflicts
        // reports them one run at a time.
        if (headless && options.Autoplay is null)
        {
            return "--headless needs --autoplay perfect, human or miss: nobody is there to play";
        }

        // This applies to window runs as well; they pass without --fps because its default is 90.
        if (options.Fps <= 0)
        {
            return "--fps must be more than 0";
        }

        if (headless && screenshot)
        {
            return "--screenshot needs the window: leave out --headless";
        }

        // Staying needs both a person at the window and a failure to wait on, so either one
        // missing is enough to refuse. The default, give-up, leaves StayOnFailScreen false and
        // skips this check.
        if (options.StayOnFailScreen && (headless || options.FailAt is null))
        {
            return "--fail-screen stay leaves the fail screen to the person at the window: it needs --fail-at and the window";
        }

        if (headless && tracing)
        {
            return "--trace places buttons in the window: leave out --headless";
        }

        // The two flags differ exactly when one option is given without the other. --at 12 alone
        // compares false with true and is refused; both or neither pass.
        if (screenshot != at.HasValue)
        {
            return "--screenshot and --at go together";
        }

        // A comparison with a missing value is false, so options that were left out pass without a
        // null test. 0 is accepted and -0.5 is refused.
        if (at < 0 || options.PauseAt < 0 || options.FailAt < 0)
        {
            return "--at, --pause-at and --fail-at must be 0 or more";
        }

        // The reverse is fine: a headless run without a recording simply passes a null path on.
        if (recording && !headless)
        {
            return "--record-audio records the headless output: add --headless";
        }

        // Only an explicit B is refused. Without --ab the group is null and passes, since the
        // saved group is not read here.
        if (options.FailAt is not null && options.Group == "B")
        {
            return "--fail-at needs group A: group B meets no forbidden notes";
        }

        return null;
    }

    /// <summary>
    /// Hands back the body's exit code, or the failure code after printing one line for a listed
    /// exception. Other exceptions travel on to the caller.
    /// </summary>
    private static int Guard(TextWriter error, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception exception) when (exception is PlayException or SettingsException or IOException or UnauthorizedAccessException or WindowUnavailableException)
        {
            error.WriteLine($"cadence: {exception.Message.ReplaceLineEndings(" ")}");
            return CadenceCommandLine.Failure;
        }
    }
}
