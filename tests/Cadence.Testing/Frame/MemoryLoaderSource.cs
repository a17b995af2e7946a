/*
 * Answers layout and asset loads from two dictionaries the tests fill, giving null for an absent
 * path.
 */
using Cadence.Engine.Scenes;
using ResourceFramework;

namespace Cadence.Testing;

/// <summary>Layouts and assets by path, in memory.</summary>
public sealed class MemoryLoaderSource : ILoaderSource
{
    public Dictionary<string, ILayout> Layouts { get; } = [];

    public Dictionary<string, object> Assets { get; } = [];

    public ILayout? LoadLayout(string path) => Layouts.GetValueOrDefault(path);

    /// <summary>
    /// The requested type is ignored: whatever object the path holds is returned.
    /// </summary>
    public object? LoadAsset(string path, Type type) => Assets.GetValueOrDefault(path);
}
