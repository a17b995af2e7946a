using System.Reflection;
using Cadence.Game.Frame;

namespace Cadence.Hosting;

/// <summary>
/// The game's screens by name, for the command line: "LoadingPanel", or just "WidgetDemo"; a screen
/// that opens in more than one view takes its view after a colon, as in "SetPanel:languages".
/// </summary>
public static class ScreenCatalog
{
    public static IReadOnlyList<Type> All { get; } = typeof(PanelBase).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(PanelBase)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToList();

    /// <summary>Every name <see cref="Choose"/> takes: each screen, and each screen with each of its views.</summary>
    public static IEnumerable<string> Names => All.SelectMany(t => ViewsOf(t).Select(v => t.Name + ":" + v).Prepend(t.Name));

    /// <summary>The screen whose class is called <paramref name="name"/> or <paramref name="name"/> + "Panel", or null.</summary>
    public static Type? Find(string name) =>
        All.FirstOrDefault(t => t.Name == name) ?? All.FirstOrDefault(t => t.Name == name + "Panel");

    /// <summary>The screen and view "Screen" or "Screen:view" names, or null when there is no such screen or the screen has no such view.</summary>
    public static ScreenChoice? Choose(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var colon = name.IndexOf(':', StringComparison.Ordinal);
        var screen = Find(colon < 0 ? name : name[..colon]);
        if (screen is null)
        {
            return null;
        }

        if (colon < 0)
        {
            return new ScreenChoice(screen, null);
        }

        var view = name[(colon + 1)..];
        return ViewsOf(screen).Contains(view, StringComparer.Ordinal) ? new ScreenChoice(screen, view) : null;
    }

    private static IReadOnlyList<string> ViewsOf(Type screen) => screen.GetCustomAttribute<ScreenViewsAttribute>()?.Views ?? [];
}

/// <summary>A screen to open, and the view to open it in (null for its usual one).</summary>
public sealed record ScreenChoice(Type Screen, string? View);
