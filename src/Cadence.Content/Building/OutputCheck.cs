namespace Cadence.Content.Building;

/// <summary>Whether an output folder still holds exactly what its manifest says: every file, at its size, with its hash.</summary>
internal static class OutputCheck
{
    public static bool Matches(string outputRoot, IReadOnlyList<ContentAsset> manifest)
    {
        foreach (var asset in manifest)
        {
            var path = Path.Combine(outputRoot, asset.Path);
            if (!File.Exists(path) || new FileInfo(path).Length != asset.Size || Hashing.Sha256(File.ReadAllBytes(path)) != asset.Sha256)
            {
                return false;
            }
        }

        return true;
    }
}
