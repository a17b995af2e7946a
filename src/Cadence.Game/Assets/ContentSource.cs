using Cadence.Engine.Animation;
using Cadence.Engine.Audio;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timeline;
using ResourceFramework;

namespace Cadence.Game.Assets;

/// <summary>
/// Assets read from the content folder the build writes beside the program: layouts, pictures,
/// animator controllers, audio clips (WAV or compressed) and charts by asset path.
/// </summary>
public sealed class ContentSource : ILoaderSource
{
    public const string FolderName = "Content";

    public ContentSource(string root)
    {
        Library = new LayoutLibrary(root, GameComponents.Registry);
        AnimatorControllerFile.RegisterWith(Library);
        Library.RegisterLoader(path => ReadFile(path, "Audio clip", bytes => AudioFile.Read(bytes, path)));
        Library.RegisterLoader(path => ReadFile(path, "Chart", bytes => ChartReader.Read(bytes, path)));
    }

    /// <summary>The content folder beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, FolderName);

    public LayoutLibrary Library { get; }

    public ILayout? LoadLayout(string path) => Library.LoadLayout(path);

    public object? LoadAsset(string path, Type type) => Library.Resolve(path, type);

    /// <summary>A loose file read as an asset; a missing or damaged one is logged and gives none.</summary>
    private T? ReadFile<T>(string path, string kind, Func<byte[], T> read)
        where T : class
    {
        var file = Library.GetFilePath(path);
        try
        {
            return read(File.ReadAllBytes(file));
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Error($"{kind} \"{path}\" does not exist ({file}).");
        }
        catch (Exception exception) when (exception is InvalidDataException or ChartFormatException)
        {
            // These messages already name the asset.
            Log.Error(exception.Message);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{kind} \"{path}\" cannot be read ({file}): {exception.Message}");
        }

        return null;
    }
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
