using Cadence.Engine.Animation;
using Cadence.Engine.Layouts;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Assets;

/// <summary>
/// Assets read from the content folder the build writes beside the program: layouts, pictures and
/// animator controllers by asset path.
/// </summary>
public sealed class ContentSource : ILoaderSource
{
    public const string FolderName = "Content";

    public ContentSource(string root)
    {
        Library = new LayoutLibrary(root, GameComponents.Registry);
        AnimatorControllerFile.RegisterWith(Library);
    }

    /// <summary>The content folder beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, FolderName);

    public LayoutLibrary Library { get; }

    public ILayout? LoadLayout(string path) => Library.LoadLayout(path);

    public object? LoadAsset(string path, Type type) => Library.Resolve(path, type);
}

/// <summary>The component types layouts may name: the engine's and the game's.</summary>
public static class GameComponents
{
    private static readonly Lazy<ComponentRegistry> s_registry = new(() =>
    {
        var registry = ComponentRegistry.CreateWithEngineTypes();
        registry.RegisterAssembly(typeof(GameComponents).Assembly);
        return registry;
    });

    public static ComponentRegistry Registry => s_registry.Value;
}
