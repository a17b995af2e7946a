using Cadence.Engine.Bundles;

namespace Cadence.Content;

/// <summary>What packing the built assets into bundles did.</summary>
public sealed class BundlePackResult
{
    /// <summary>The folder the bundle files are in.</summary>
    public required string Directory { get; init; }

    /// <summary>Every file of the folder the packing made: the asset bundles, "manifest.ab" and the platform manifest bundle, sorted.</summary>
    public required IReadOnlyList<string> Files { get; init; }

    /// <summary>Files whose bytes this packing replaced or created, sorted.</summary>
    public required IReadOnlyList<string> Rewritten { get; init; }

    /// <summary>Bundles of the previous packing that this one no longer makes and so deleted, sorted.</summary>
    public required IReadOnlyList<string> Removed { get; init; }

    /// <summary>The manifest tables written into "manifest.ab".</summary>
    public required ManifestTables Tables { get; init; }

    /// <summary>The bundles and their direct dependencies written into the platform manifest bundle.</summary>
    public required BundleManifest Manifest { get; init; }
}

/// <summary>A content build followed by packing its assets into bundles.</summary>
public sealed class PackedBuildResult
{
    public required ContentBuildResult Content { get; init; }

    public required BundlePackResult Bundles { get; init; }
}
