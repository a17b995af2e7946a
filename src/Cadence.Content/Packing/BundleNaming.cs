using System.Text;
using Cadence.Engine.Bundles;

namespace Cadence.Content.Packing;

/// <summary>
/// Which bundle an asset goes into: one bundle per asset folder, named after the folder below the
/// game's asset root with "Sprites/" left off, lower case, "_" between folders, ending ".ab":
/// "Assets/DadevArov/Sprites/UI/star.png" goes into "ui.ab", "Assets/DadevArov/Prefabs/Main/x.prefab"
/// into "prefabs_main.ab". Folders whose names differ only in case or punctuation share a bundle.
/// </summary>
internal static class BundleNaming
{
    public const string Extension = ".ab";
    private const string AssetRoot = "Assets";
    private const string GameFolder = "DadevArov";
    private const string PictureFolder = "Sprites";
    private const string LooseAssets = "assets";

    public static string BundleOf(string assetPath)
    {
        var folders = assetPath.Split('/')[..^1].AsSpan();
        if (folders.Length > 0 && folders[0] == AssetRoot)
        {
            folders = folders[1..];
        }

        if (folders.Length > 0 && folders[0] == GameFolder)
        {
            folders = folders[1..];
        }

        // The pictures' folders read better without the word they all share.
        if (folders.Length > 1 && folders[0] == PictureFolder)
        {
            folders = folders[1..];
        }

        var name = new StringBuilder();
        foreach (var folder in folders)
        {
            if (name.Length > 0)
            {
                name.Append('_');
            }

            foreach (var c in folder.ToLowerInvariant())
            {
                name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
            }
        }

        var bundle = (name.Length == 0 ? LooseAssets : name.ToString()) + Extension;
        if (bundle == ManifestTables.BundleName)
        {
            throw new ContentBuildException(
                $"the assets of the folder of \"{assetPath}\" would go into {bundle}, the bundle of the manifest tables; rename the folder.");
        }

        return bundle;
    }
}
