namespace Cadence.Content;

/// <summary>One file the builder wrote: its path under the output root (forward slashes), its size in bytes and its SHA-256 (lower-case hex).</summary>
public sealed record ContentAsset(string Path, long Size, string Sha256);
