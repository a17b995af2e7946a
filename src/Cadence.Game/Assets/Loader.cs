using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Assets;

/// <summary>Where the game's assets come from: layouts and other assets by their asset path.</summary>
public interface ILoaderSource
{
    /// <summary>The layout stored under <paramref name="path"/>, or null when there is none.</summary>
    ILayout? LoadLayout(string path);

    /// <summary>The asset stored under <paramref name="path"/> as an instance of <paramref name="type"/>, or null when there is none.</summary>
    object? LoadAsset(string path, Type type);
}

/// <summary>
/// The game's entry to its assets. Every screen and asset is asked for by its asset path; the
/// source behind the paths is set once at start-up, so the code that asks does not care whether
/// the assets come from loose build output, bundles or, in tests, memory. Main thread only.
/// </summary>
public static class Loader
{
    /// <summary>The source every request goes to; set at start-up. Without one, every request fails.</summary>
    public static ILoaderSource? Source { get; set; }

    /// <summary>
    /// Builds a fresh copy of the layout at <paramref name="path"/> under <paramref name="parent"/>
    /// (a new root when null) and returns its root; logs an error naming the path and answers null
    /// when no source is set or the source has no such layout.
    /// </summary>
    public static Node? Instantiate(string path, Node? parent)
    {
        if (SourceFor(path, "layout") is not { } source)
        {
            return null;
        }

        var layout = source.LoadLayout(path);
        if (layout is null)
        {
            Log.Error($"Loader: there is no layout at \"{path}\".");
            return null;
        }

        return layout.Instantiate(parent);
    }

    /// <summary>
    /// The asset at <paramref name="path"/>; logs an error naming the path and answers null when no
    /// source is set, the source has no such asset, or the asset there is not a <typeparamref name="T"/>.
    /// </summary>
    public static T? LoadAsset<T>(string path)
        where T : class
    {
        if (SourceFor(path, typeof(T).Name) is not { } source)
        {
            return null;
        }

        var asset = source.LoadAsset(path, typeof(T));
        switch (asset)
        {
            case null:
                Log.Error($"Loader: there is no {typeof(T).Name} at \"{path}\".");
                return null;
            case T typed:
                return typed;
            default:
                Log.Error($"Loader: the asset at \"{path}\" is a {asset.GetType().Name}, not a {typeof(T).Name}.");
                return null;
        }
    }

    private static ILoaderSource? SourceFor(string path, string what)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Source is { } source)
        {
            return source;
        }

        Log.Error($"Loader: cannot load the {what} \"{path}\": no asset source has been set.");
        return null;
    }
}
