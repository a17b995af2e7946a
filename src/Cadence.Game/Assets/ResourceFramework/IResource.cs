using System.Numerics;
using Cadence.Engine.Scenes;

namespace ResourceFramework;

/// <summary>
/// One asset path in use, as callers hold it: the asset, typed, or new scene nodes made from a layout
/// asset. Each load through the resource manager adds a reference that a release gives back.
/// </summary>
public interface IResource
{
    /// <summary>The asset path.</summary>
    string url { get; }

    /// <summary>The asset as loaded, or none.</summary>
    object? GetAsset();

    /// <summary>The asset as a <typeparamref name="T"/>, or none when it is not one (a picture asked for as a sprite is read again as one).</summary>
    T? GetAsset<T>()
        where T : class;

    /// <summary>A copy of the layout asset as a new root; none when the asset is not a layout.</summary>
    Node? Instantiate();

    /// <summary>As <see cref="Instantiate()"/>; with <paramref name="autoUnload"/> the copy releases this resource once when it is destroyed.</summary>
    Node? Instantiate(bool autoUnload);

    /// <summary>A copy as a new root placed at <paramref name="position"/> with <paramref name="eulerAngles"/> (degrees).</summary>
    Node? Instantiate(Vector3 position, Vector3 eulerAngles);

    Node? Instantiate(Vector3 position, Vector3 eulerAngles, bool autoUnload);

    /// <summary>
    /// A copy under <paramref name="parent"/>: keeping its authored local placement, or with
    /// <paramref name="instantiateInWorldSpace"/> its authored placement taken as a world placement.
    /// </summary>
    Node? Instantiate(Node? parent, bool instantiateInWorldSpace);

    Node? Instantiate(Node? parent, bool instantiateInWorldSpace, bool autoUnload);
}
