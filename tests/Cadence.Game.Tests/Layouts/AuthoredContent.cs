using Cadence.Engine;
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Game.Assets;
using ResourceFramework;

namespace Cadence.Game.Tests.Layouts;

/// <summary>
/// The layouts and animator controllers as authored in the repository's content folder, served to
/// the game's loader. Pictures are stand-ins of one size: whether every picture a layout names is
/// drawn is the content build's check, and the layouts' own shape is what these tests are about.
/// </summary>
internal sealed class AuthoredContent : ILoaderSource, IDisposable
{
    private static readonly Lazy<string> s_folder = new(Locate);
    private readonly Texture _texture = new("stand-in", 4, 4, ReadOnlyMemory<byte>.Empty);
    private readonly ILoaderSource? _saved;

    public AuthoredContent()
    {
        Log.AddSink(Logs);
        Host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        Library = new LayoutLibrary(Folder, GameComponents.Registry);
        AnimatorControllerFile.RegisterWith(Library);
        Library.RegisterLoader(path => new Sprite(Path.GetFileNameWithoutExtension(path), _texture, new RectF(0, 0, 4, 4)));
        _saved = Loader.Source;
        Loader.Source = this;
    }

    /// <summary>content/ of the repository these tests were built from.</summary>
    public static string Folder => s_folder.Value;

    public HeadlessHost Host { get; }

    public LayoutLibrary Library { get; }

    public MemoryLogSink Logs { get; } = new();

    /// <summary>A fresh copy of the layout, made through the game's loader.</summary>
    public Node Instantiate(string path) => Loader.Instantiate(path, null) ?? throw new InvalidOperationException($"No layout at {path}.");

    public ILayout? LoadLayout(string path) => Library.LoadLayout(path);

    public object? LoadAsset(string path, Type type) => Library.Resolve(path, type);

    public void Dispose()
    {
        Loader.Source = _saved;
        Log.RemoveSink(Logs);
    }

    private static string Locate()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Cadence.slnx")))
            {
                return Path.Combine(directory.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Cadence.slnx.");
    }
}
