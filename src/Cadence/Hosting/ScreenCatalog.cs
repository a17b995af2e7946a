using Cadence.Game.Frame;

namespace Cadence.Hosting;

/// <summary>The game's screens by name, for the command line: "LoadingPanel", or just "WidgetDemo".</summary>
public static class ScreenCatalog
{
    public static IReadOnlyList<Type> All { get; } = typeof(PanelBase).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(PanelBase)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToList();

    /// <summary>The screen whose class is called <paramref name="name"/> or <paramref name="name"/> + "Panel", or null.</summary>
    public static Type? Find(string name) =>
        All.FirstOrDefault(t => t.Name == name) ?? All.FirstOrDefault(t => t.Name == name + "Panel");
}
