namespace Cadence.Content;

/// <summary>What a content build did.</summary>
public sealed class ContentBuildResult
{
    /// <summary>Whether the output already matched the inputs, so that nothing was drawn or written.</summary>
    public required bool UpToDate { get; init; }

    /// <summary>Every asset in the output after the build, sorted by path: what the manifest lists.</summary>
    public required IReadOnlyList<ContentAsset> Assets { get; init; }

    /// <summary>Output files whose bytes this build replaced or created (assets, manifest, stamp), sorted.</summary>
    public required IReadOnlyList<string> Rewritten { get; init; }

    /// <summary>Assets of the previous build that this one no longer makes and so deleted, sorted.</summary>
    public required IReadOnlyList<string> Removed { get; init; }

    /// <summary>The audio items this build rendered afresh rather than taking from the audio cache, in catalogue order.</summary>
    public IReadOnlyList<string> AudioRendered { get; init; } = [];

    /// <summary>The input stamp the output now carries.</summary>
    public required string Stamp { get; init; }
}
