/*
 * Turns command-line arguments into calls on the content builder, the contact sheet and the audio
 * build, and their outcomes into exit codes. Run assembles the root command from one factory
 * method per subcommand, rejects bad arguments itself, and otherwise invokes the chosen action.
 * Each action reads its options from the parse result, does its work inside Guard and returns 0.
 * Normal text goes to the output writer and errors to the error writer, both handed in by the
 * caller, so nothing here touches the console directly.
 */
using System.CommandLine;

namespace Cadence.Content.Cli;

/// <summary>
/// The command line of the content builder: <c>build --out DIR [--bundles DIR]</c> makes the
/// content (and packs it into the game's bundle files when asked),
/// <c>list --out DIR</c> prints what the last build wrote, <c>sheet --out DIR --to FILE</c>
/// lays every built picture out on one page to look at. Every failure is one line on standard
/// error and a non-zero exit code.
/// </summary>
public static class ContentCommandLine
{
    /// <summary>
    /// The work was started but could not be completed; Guard returns this.
    /// </summary>
    public const int Failure = 1;
    /// <summary>
    /// The arguments did not parse, so no action ran.
    /// </summary>
    public const int UsageError = 2;
    private const string Name = "cadence-content";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Draws the game's pictures and writes them, with their sprite settings and a manifest, into a content folder.")
        {
            BuildCommand(output, error),
            ListCommand(output, error),
            SheetCommand(output, error),
            AudioCommand(output, error),
        };
        var parsed = root.Parse(args);
        // Errors are handled before Invoke so that they come out in this tool's own one-line form
        // with its own exit code.
        if (parsed.Errors.Count > 0)
        {
            // Only the first error is reported, cut at its first line break: "a\nb" becomes "a".
            var message = parsed.Errors[0].Message.Split('\n', 2)[0].Trim();
            error.WriteLine($"{Name}: error: {message} (see {Name} --help)");
            return UsageError;
        }

        // With the default handler off, an exception that Guard does not catch reaches the caller
        // of Run instead of being printed by the library.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// Being required, a missing --out is a parse error, so Run returns before any action starts.
    /// That is why the actions can use its value with a null-forgiving operator.
    /// </summary>
    private static Option<DirectoryInfo> OutOption(string description) => new("--out") { Description = description, Required = true };

    /// <summary>
    /// Makes a new option on each call, so every command that has a cache option owns its instance
    /// and reads its value through that one.
    /// </summary>
    private static Option<DirectoryInfo> CacheOption() =>
        new("--cache") { Description = "The folder to keep the rendered audio in between builds (default: .audio-cache in the content folder)." };

    private static Command BuildCommand(TextWriter output, TextWriter error)
    {
        var outDir = OutOption("The content folder to build into (created if needed).");
        var content = new Option<DirectoryInfo>("--content") { Description = "The folder of hand-authored sources." };
        // Without --scale the factory supplies 1, so the action never has to handle a missing
        // scale.
        var scale = new Option<float>("--scale") { Description = "Pixels per layout unit.", DefaultValueFactory = _ => 1f };
        var font = new Option<string>("--font") { Description = "The font family to letter the pictures in." };
        var bundles = new Option<DirectoryInfo>("--bundles") { Description = "Also pack every asset into the game's bundle files in this folder." };
        var cache = CacheOption();
        var command = new Command("build", "Build the content, or do nothing when it is up to date.") { outDir, content, scale, font, bundles, cache };
        command.SetAction(result => Guard(error, () =>
        {
            var target = result.GetValue(outDir)!.FullName;
            // Options left out arrive as null and are passed on as null, leaving the builder to
            // pick its own fallback, such as the default cache folder under the output.
            var options = new ContentBuildOptions
            {
                ContentDirectory = result.GetValue(content)?.FullName,
                Scale = result.GetValue(scale),
                FontFamily = result.GetValue(font),
                AudioCacheDirectory = result.GetValue(cache)?.FullName,
            };
            var bundleFolder = result.GetValue(bundles)?.FullName;
            // BuildAndPack does the content build itself, under the same lock as the packing.
            // Build is therefore called only when no bundle folder was given; calling both would
            // build twice.
            var packed = bundleFolder is null ? null : ContentBuilder.BuildAndPack(target, bundleFolder, options);
            var built = packed?.Content ?? ContentBuilder.Build(target, options);
            // The written count can exceed the file count, because the builder also counts its
            // manifest and stamp as rewritten but does not list them as assets. A first build of
            // 10 files can report 12 written.
            output.WriteLine(built.UpToDate
                ? $"{Name}: {built.Assets.Count} files up to date in {target}"
                : $"{Name}: {built.Assets.Count} files in {target}, {built.Rewritten.Count} written, {built.Removed.Count} removed");
            // Runs only when packing was asked for, and also after an up-to-date content build,
            // since the bundles are checked separately.
            if (packed?.Bundles is { } pack)
            {
                output.WriteLine($"{Name}: {pack.Files.Count} bundle files in {pack.Directory}, {pack.Rewritten.Count} written, {pack.Removed.Count} removed");
            }

            return 0;
        }));
        return command;
    }

    private static Command ListCommand(TextWriter output, TextWriter error)
    {
        var outDir = OutOption("The content folder to list.");
        var command = new Command("list", "Print every asset path the last build wrote, one a line, sorted.") { outDir };
        command.SetAction(result => Guard(error, () =>
        {
            // The paths come from the manifest of the last build, already sorted, so nothing is
            // rebuilt. Without a readable manifest a ContentBuildException is thrown and Guard
            // reports it.
            foreach (var path in ContentBuilder.List(result.GetValue(outDir)!.FullName))
            {
                output.WriteLine(path);
            }

            return 0;
        }));
        return command;
    }

    private static Command SheetCommand(TextWriter output, TextWriter error)
    {
        var outDir = OutOption("The content folder whose pictures to show.");
        var to = new Option<FileInfo>("--to") { Description = "The PNG file to write.", Required = true };
        var command = new Command("sheet", "Lay every built picture out on one page, nine-sliced ones also stretched.") { outDir, to };
        command.SetAction(result => Guard(error, () =>
        {
            var file = result.GetValue(to)!.FullName;
            Preview.ContactSheet.Write(result.GetValue(outDir)!.FullName, file);
            // Reached only if Write returned normally, so the message is not printed for a failed
            // sheet.
            output.WriteLine($"{Name}: wrote {file}");
            return 0;
        }));
        return command;
    }

    private static Command AudioCommand(TextWriter output, TextWriter error)
    {
        var outDir = OutOption("The content folder whose audio cache to use (created if needed).");
        var content = new Option<DirectoryInfo>("--content") { Description = "The folder of hand-authored sources (default: ./content)." };
        var cache = CacheOption();
        var command = new Command("audio", "Render every song, the menu theme and the effects (or take them from the cache) and print what they are.") { outDir, content, cache };
        command.SetAction(result => Guard(error, () =>
        {
            var target = Path.GetFullPath(result.GetValue(outDir)!.FullName);
            // Falls back to "content" under the current working directory, whereas the build
            // command passes a missing folder on as null.
            var sources = result.GetValue(content)?.FullName ?? Path.GetFullPath("content");
            // The folder is created before the lock on it is taken, the same order ContentBuilder
            // follows.
            Directory.CreateDirectory(target);
            // This is the lock that builds into the same folder take, so the two do not work there
            // at once. It is held until the action returns, through both rendering and printing.
            // It belongs to the content folder even when --cache points elsewhere.
            using var hold = Building.OutputLock.Acquire(target, TimeSpan.FromMinutes(2));
            var cacheFolder = result.GetValue(cache)?.FullName ?? Audio.AudioCache.DefaultFolder(target);
            AudioListing.Write(output, Audio.AudioBuild.Make(cacheFolder, sources));
            return 0;
        }));
        return command;
    }

    /// <summary>
    /// Runs a command body and passes its exit code through. Build errors and file system errors
    /// become one message and Failure; other exception types carry on to the caller.
    /// </summary>
    private static int Guard(TextWriter error, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (ContentBuildException exception)
        {
            error.WriteLine($"{Name}: error: {exception.Message}");
            return Failure;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{Name}: error: {exception.Message}");
            return Failure;
        }
    }
}
