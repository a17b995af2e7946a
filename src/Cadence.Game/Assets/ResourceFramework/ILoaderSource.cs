using Cadence.Engine.Scenes;

namespace ResourceFramework;

/// <summary>Where the game's assets come from: layouts and other assets by their asset path.</summary>
public interface ILoaderSource
{
    /// <summary>The layout stored under <paramref name="path"/>, or null when there is none.</summary>
    ILayout? LoadLayout(string path);

    /// <summary>The asset stored under <paramref name="path"/> as an instance of <paramref name="type"/>, or null when there is none.</summary>
    object? LoadAsset(string path, Type type);
}
