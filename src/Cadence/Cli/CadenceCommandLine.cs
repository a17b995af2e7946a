/*
 * Defines the game's options and subcommands, parses the arguments and turns whatever happens into
 * an exit code. Run builds the command tree, reports the first parse error itself, and otherwise
 * invokes the chosen action. The actions here check option values, gather them into LaunchOptions
 * and start the game through Guard, which turns expected exceptions into one line and Failure.
 * What Guard lets through reaches the handlers at the end of Run, where a data folder in use and,
 * with hooks, a crash are reported.
 */
using System.CommandLine;
using System.CommandLine.Completions;
using System.CommandLine.Parsing;
using System.Globalization;
using Cadence.Game;
using Cadence.Game.Frame.Tables;
using Cadence.Hosting;
using Cadence.Settings;

namespace Cadence.Cli;

/// <summary>
/// The command line of the game. Every failure is one clear line on standard error and a non-zero
/// exit code.
/// </summary>
public static class CadenceCommandLine
{
    public const int Failure = 1;
    /// <summary>
    /// For a command line that can't be carried out as given, and for a data folder in use; Failure
    /// is for errors out of the run itself.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Without hooks there is no crash reporting: an exception that neither Guard nor the data
    /// folder handler takes goes on to the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, hooks: null);

    /// <param name="hooks">The game's own process: its runs write crash reports and quit on termination signals.</param>
    internal static int Run(string[] args, TextWriter output, TextWriter error, ProcessHooks? hooks)
    {
        // Numbers on the command line, in files and in the log are written one way everywhere
        // ("0.5"); the desktop's language still picks the words the game shows.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // The line above covers only the current thread; this one covers threads that set no
        // culture of their own, such as those of the thread pool.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        // Recursive makes the option valid after any subcommand too, which is why this one object
        // is handed to the commands that read it.
        var dataDir = new Option<DirectoryInfo>("--data-dir") { Description = "Folder for the save file, preferences and logs.", Recursive = true };
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        // Nullable, so that leaving it out, an error when headless, can be told from a valid 0.
        var frames = new Option<int?>("--frames") { Description = "Headless: number of frames to run, then exit." };
        var fps = new Option<int>("--fps") { Description = "Headless: frames per simulated second.", DefaultValueFactory = _ => 90 };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers." };
        var runMode = new Option<RunMode?>("--run-mode") { Description = "Debug or Release." };
        var haveAd = SwitchOption.Create("--have-ad", "Switch ads on or off.");
        var trace = new Option<FileInfo?>("--trace")
        {
            Description = "Diagnostics, window only: write to FILE, as they happen, every screen opened and closed, pointer press and button click, and where each screen's buttons are in the window.",
            HelpName = "FILE",
        };

        var windowSize = WindowSizeOption.Create();
        var gameLanguage = LanguageOption.Create();
        var root = new RootCommand("Cadence, a rhythm game.") { dataDir, windowSize, headless, frames, fps, seed, runMode, haveAd, trace, gameLanguage };
        root.SetAction(result =>
        {
            if (LanguageOption.Check(result.GetValue(gameLanguage), GameTables.DefaultFolder) is { } unknown)
            {
                error.WriteLine($"cadence: {unknown}");
                return UsageError;
            }

            var launch = new LaunchOptions
            {
                DataDirectory = result.GetValue(dataDir)?.FullName,
                Seed = result.GetValue(seed),
                RunMode = result.GetValue(runMode),
                HaveAd = result.GetValue(haveAd)?.On,
                TracePath = result.GetValue(trace)?.FullName,
                WindowSize = result.GetValue(windowSize),
                Language = result.GetValue(gameLanguage),
                Process = hooks,
            };
            // The window run ends here, before frames and fps are looked at, so they have no
            // effect without --headless.
            if (!result.GetValue(headless))
            {
                return Guard(error, () => WindowGame.Run(launch));
            }

            if (result.GetValue(frames) is not { } frameCount)
            {
                error.WriteLine("cadence: --headless needs --frames N.");
                return UsageError;
            }

            if (frameCount < 0 || result.GetValue(fps) <= 0)
            {
                error.WriteLine("cadence: --frames must be 0 or more and --fps more than 0.");
                return UsageError;
            }

            // The last argument is the simulated length of a frame in seconds, about 0.0111 at the
            // default 90. The check above keeps fps from being zero in this division.
            return Guard(error, () => HeadlessGame.Run(launch, frameCount, 1f / result.GetValue(fps)));
        });

        var file = new Argument<FileInfo>("FILE") { Description = "Where to write the PNG picture." };
        var screen = new Option<string?>("--screen") { Description = "The screen to open, by name (LoadingPanel, WidgetDemo, ...), with a view after a colon where it has views (SetPanel:languages)." };
        var after = new Option<double>("--after") { Description = "Seconds of game time to wait before the picture.", DefaultValueFactory = _ => 1.0 };
        // A separate object from the root's language option; the screenshot action has to read
        // this one to see what was typed after the subcommand.
        var shotLanguage = LanguageOption.Create();
        var screenshot = new Command("screenshot", "Open the window, show a screen, write a picture of it and exit.") { file, screen, after, seed, runMode, haveAd, trace, shotLanguage };
        screenshot.SetAction(result =>
        {
            var launch = new LaunchOptions
            {
                DataDirectory = result.GetValue(dataDir)?.FullName,
                Seed = result.GetValue(seed),
                RunMode = result.GetValue(runMode),
                HaveAd = result.GetValue(haveAd)?.On,
                TracePath = result.GetValue(trace)?.FullName,
                WindowSize = result.GetValue(windowSize),
                Language = result.GetValue(shotLanguage),
                Process = hooks,
            };
            ScreenChoice? panel = null;
            // The assignment inside the condition separates two kinds of null: without --screen
            // the test stops at once and panel stays null, which is allowed, while a name that
            // Choose doesn't know is an error.
            if (result.GetValue(screen) is { } name && (panel = ScreenCatalog.Choose(name)) is null)
            {
                error.WriteLine($"cadence: there is no screen named {name}; the screens are {string.Join(", ", ScreenCatalog.Names)}.");
                return UsageError;
            }

            if (LanguageOption.Check(launch.Language, GameTables.DefaultFolder) is { } unknown)
            {
                error.WriteLine($"cadence: {unknown}");
                return UsageError;
            }

            if (result.GetValue(after) < 0)
            {
                error.WriteLine("cadence: --after must be 0 or more.");
                return UsageError;
            }

            // The file can't be null here: FILE is required, and leaving it out is a parse error
            // that ends Run before any action starts.
            return Guard(error, () => WindowGame.Run(launch, panel, result.GetValue(file)!.FullName, result.GetValue(after)));
        });
        root.Subcommands.Add(screenshot);
        root.Subcommands.Add(PlayCommand.Create(dataDir, trace, windowSize, output, error, hooks));
        root.Subcommands.Add(ContentCommand.Create(output, error));
        root.Subcommands.Add(ExportCommands.ExportChart(dataDir, output, error));
        root.Subcommands.Add(ExportCommands.ExportAudio(dataDir, output, error));
        root.Subcommands.Add(CalibrateCommand.Create(dataDir, output, error, hooks));
        // True only if the writer is the process's own standard error and that isn't redirected,
        // so a caller passing its own writer gets false.
        root.Subcommands.Add(ImportCommand.Create(dataDir, output, error, errorIsTerminal: ReferenceEquals(error, Console.Error) && !Console.IsErrorRedirected));
        root.Subcommands.Add(ImportCommand.RemoveSong(dataDir, output, error));
        root.Subcommands.Add(DebugCrashCommand(dataDir, error, hooks));

        var parsed = root.Parse(args);
        // Checked before Invoke, so that a bad command line gives one line in this program's
        // wording. Further errors are dropped; the first is enough to act on.
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"cadence: {UsageMessage(parsed.Errors[0])} (see cadence --help)");
            return UsageError;
        }

        try
        {
            // With its default handler on, the library would catch exceptions from the actions
            // itself and the handlers below would never see them.
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (DataFolderInUseException exception)
        {
            // Not a failure of this run but a wrong start, like a bad option: nothing was touched.
            error.WriteLine($"cadence: {exception.Message}.");
            return UsageError;
        }
        catch (Exception exception) when (hooks is not null && hooks.ReportMainThreadCrash(exception, out var report))
        {
            // The filter wrote the report while the run's log was still open; this runs after the run's clean-up.
            error.WriteLine($"cadence: the game crashed ({exception.GetType().Name}: {exception.Message}); the report is {report}");
            return Failure;
        }
    }

    /// <summary>Test-only and hidden: a crash on demand, to see the crash reporter work from outside.</summary>
    private static Command DebugCrashCommand(Option<DirectoryInfo> dataDir, TextWriter error, ProcessHooks? hooks)
    {
        var thread = new Option<CrashThread>("--thread") { Description = "Where to throw: main, background or task.", DefaultValueFactory = _ => CrashThread.Main };
        var command = new Command("debug-crash", "Start the headless game and crash it.") { thread };
        command.Hidden = true;
        // Guard still answers its listed exceptions with a plain Failure; only other types travel
        // on to the crash report in Run.
        command.SetAction(result => Guard(error, () => DebugCrash.Run(new LaunchOptions { DataDirectory = result.GetValue(dataDir)?.FullName, Process = hooks }, result.GetValue(thread))));
        return command;
    }

    /// <summary>
    /// The parser's own words for a bad value name a .NET type or end in a list spread over further
    /// lines; a player gets the values the option takes instead, in one line.
    /// </summary>
    internal static string UsageMessage(ParseError parseError)
    {
        var fallback = parseError.Message.Split('\n', 2)[0].Trim();
        // The parser may pin an error on the option or on the argument inside it; both lead to the
        // same option. Errors tied to anything else, such as an unknown command, keep the parser's
        // first line.
        var optionResult = parseError.SymbolResult switch
        {
            OptionResult direct => direct,
            ArgumentResult { Parent: OptionResult parent } => parent,
            _ => null,
        };
        // Also falls back when the option was given no value, as there is then nothing to quote.
        // With several values, the last is quoted.
        if (optionResult is not { Tokens: [.., var token] })
        {
            return fallback;
        }

        var option = optionResult.Option;
        // Listed choices win over the type, and Nullable is unwrapped so that int? counts as int.
        // For "--frames ten" there are no choices and the type is int, which gives "--frames takes
        // a whole number, not 'ten'."
        var choices = option.GetCompletions(CompletionContext.Empty).Select(item => item.Label).ToList();
        var type = Nullable.GetUnderlyingType(option.ValueType) ?? option.ValueType;
        var takes = choices.Count > 0 ? InWords(choices)
            : type == typeof(int) ? "a whole number"
            : type == typeof(double) || type == typeof(float) ? "a number"
            : null;
        return takes is null ? fallback : $"{option.Name} takes {takes}, not '{token.Value}'.";
    }

    /// <summary>
    /// Joins three words as "a, b or c" and two as "a or b". The list must not be empty;
    /// UsageMessage calls it only with at least one choice.
    /// </summary>
    private static string InWords(List<string> words) =>
        words.Count == 1 ? words[0] : $"{string.Join(", ", words.Take(words.Count - 1))} or {words[^1]}";

    /// <summary>
    /// Runs an action and passes its exit code through. The four exception types are failures a
    /// player can act on, so they get their message without a crash report.
    /// UnauthorizedAccessException needs its own clause because it doesn't derive from IOException.
    /// Anything else is left to Run.
    /// </summary>
    private static int Guard(TextWriter error, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (SettingsException exception)
        {
            error.WriteLine($"cadence: {exception.Message}");
            return Failure;
        }
        catch (IOException exception)
        {
            error.WriteLine($"cadence: {exception.Message}");
            return Failure;
        }
        catch (Engine.Raylib.WindowUnavailableException exception)
        {
            error.WriteLine($"cadence: {exception.Message}");
            return Failure;
        }
        catch (UnauthorizedAccessException exception)
        {
            error.WriteLine($"cadence: {exception.Message}");
            return Failure;
        }
    }
}
