using System.CommandLine;
using System.Globalization;
using Cadence.Hosting;

namespace Cadence.Cli;

/// <summary><c>--window-size WIDTHxHEIGHT</c>: the drawing area the window opens with, for trying the game at other shapes.</summary>
internal static class WindowSizeOption
{
    /// <summary>Smaller than this and not one button can be read; larger than any screen we know of is a typo.</summary>
    public const int Smallest = 160;
    public const int Largest = 16384;

    public static Option<WindowSize?> Create() => new("--window-size")
    {
        Description = "Window: the size of the window's drawing area in pixels, as WIDTHxHEIGHT (default 1280x720).",
        HelpName = "WIDTHxHEIGHT",
        Recursive = true,
        CustomParser = result =>
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (Parse(text) is { } size)
            {
                return size;
            }

            result.AddError($"--window-size wants WIDTHxHEIGHT, each {Smallest} to {Largest} pixels, such as 1280x720; got \"{text}\"");
            return null;
        },
    };

    /// <summary>The size written as WIDTHxHEIGHT, or null when it is not one or is out of range.</summary>
    public static WindowSize? Parse(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            return null;
        }

        return width is >= Smallest and <= Largest && height is >= Smallest and <= Largest ? new WindowSize(width, height) : null;
    }
}
