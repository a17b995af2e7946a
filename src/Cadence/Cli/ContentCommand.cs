/*
 * Gives the command line two jobs on the game's content: listing the asset paths in a bundle
 * manifest, and building content with optional packing into bundles. Create only assembles the two
 * subcommands; the work happens in their actions once one is invoked. Both actions run inside
 * Guard, which turns the expected format, build and file errors into one error line and the
 * failure code. Listing reads a manifest that is already there, so bundles must have been built
 * into the folder first.
 */
using System.CommandLine;
using Cadence.Content;
using Cadence.Engine.Bundles;
using Cadence.Engine.Scenes;

namespace Cadence.Cli;

/// <summary>
/// <c>cadence content list [--bundles DIR]</c> prints every asset path the bundles' manifest
/// tables know, sorted; <c>cadence content build --out DIR [--bundles DIR] [--content DIR]</c>
/// runs the content builder in this process. A failure is one line on standard error and exit code 1.
/// </summary>
internal static class ContentCommand
{
    /// <summary>Where the game keeps its bundles: the platform's folder under its streaming assets.</summary>
    public static string DefaultBundleDirectory => Path.Combine(new RuntimeOptions().StreamingAssetsDirectory, "AssetBundle", "Android");

    public static Command Create(TextWriter output, TextWriter error) =>
        new("content", "Look into the game's content and bundles, or build them.")
        {
            ListCommand(output, error),
            BuildCommand(output, error),
        };

    private static Command ListCommand(TextWriter output, TextWriter error)
    {
        var bundles = new Option<DirectoryInfo>("--bundles") { Description = "The folder of bundle files; by default the game's own." };
        var command = new Command("list", "Print every asset path of the bundles' manifest, one a line, sorted.") { bundles };
        command.SetAction(result => Guard(error, () =>
        {
            var folder = result.GetValue(bundles)?.FullName ?? DefaultBundleDirectory;
            var manifest = Path.Combine(folder, ManifestTables.BundleName);
            // Tested before reading so that a folder without bundles gets a message saying what to
            // do next, and not just the read's own error.
            if (!File.Exists(manifest))
            {
                error.WriteLine($"cadence: there is no {ManifestTables.BundleName} in {folder}; build the content with its bundles there first.");
                return CadenceCommandLine.Failure;
            }

            // Ordinal order compares character codes and ignores the machine's culture, so the
            // listing can be compared between machines. An upper-case "B" therefore sorts before a
            // lower-case "a".
            foreach (var path in ManifestTables.ReadFile(manifest).Paths.Order(StringComparer.Ordinal))
            {
                output.WriteLine(path);
            }

            return 0;
        }));
        return command;
    }

    private static Command BuildCommand(TextWriter output, TextWriter error)
    {
        var outDir = new Option<DirectoryInfo>("--out") { Description = "The content folder to build into (created if needed).", Required = true };
        var bundles = new Option<DirectoryInfo>("--bundles") { Description = "Also pack every asset into bundle files in this folder." };
        var content = new Option<DirectoryInfo>("--content") { Description = "The folder of hand-authored sources (layouts, animator controllers)." };
        var command = new Command("build", "Build the content in this process, or do nothing when it is up to date.") { outDir, bundles, content };
        command.SetAction(result => Guard(error, () =>
        {
            // The option is required, so the parser reports its absence before this action runs
            // and the value is present here.
            var target = result.GetValue(outDir)!.FullName;
            // A null content folder leaves the choice of sources to the builder.
            var options = new ContentBuildOptions { ContentDirectory = result.GetValue(content)?.FullName };
            var bundleFolder = result.GetValue(bundles)?.FullName;
            // Just one of the two builder calls runs. With --bundles, BuildAndPack does the whole
            // job and its Content is reported below; without it, packed stays null and the next
            // line falls through to Build.
            var packed = bundleFolder is null ? null : ContentBuilder.BuildAndPack(target, bundleFolder, options);
            var built = packed?.Content ?? ContentBuilder.Build(target, options);
            output.WriteLine(built.UpToDate
                ? $"cadence: {built.Assets.Count} files up to date in {target}"
                : $"cadence: {built.Assets.Count} files in {target}, {built.Rewritten.Count} written, {built.Removed.Count} removed");
            // The second summary line appears only when packing was asked for; its counts are of
            // bundle files, while those above are of content files.
            if (packed is not null)
            {
                output.WriteLine($"cadence: {packed.Bundles.Files.Count} bundle files in {packed.Bundles.Directory}, {packed.Bundles.Rewritten.Count} written, {packed.Bundles.Removed.Count} removed");
            }

            return 0;
        }));
        return command;
    }

    /// <summary>
    /// Passes the body's exit code through unchanged. Exceptions outside the filter are not caught
    /// here, so an unexpected error is not reduced to one line. Line breaks in a caught message
    /// become spaces to keep the report on a single line.
    /// </summary>
    private static int Guard(TextWriter error, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception exception) when (exception is BundleFormatException or ContentBuildException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cadence: {exception.Message.ReplaceLineEndings(" ")}");
            return CadenceCommandLine.Failure;
        }
    }
}
