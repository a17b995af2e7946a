using System.Diagnostics.CodeAnalysis;

namespace Cadence.Engine.Layouts;

/// <summary>
/// Turns an asset path written in a layout ("Assets/DadevArov/Sprites/Loading/bg.png") into the
/// object a field wants. Returns null when there is no such asset; the resolver says why in the log.
/// </summary>
public interface IAssetResolver
{
    object? Resolve(string path, Type expectedType);
}

/// <summary>The other way round: the asset path an object was loaded from, so that a layout captured from live nodes can be written.</summary>
public interface IAssetPathLookup
{
    bool TryGetAssetPath(object asset, [NotNullWhen(true)] out string? path);
}
