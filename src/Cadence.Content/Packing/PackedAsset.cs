namespace Cadence.Content.Packing;

/// <summary>What kind of bundle entry a built file becomes.</summary>
internal enum PackedKind
{
    /// <summary>A PNG: a texture and a sprite cut from all of it, under one asset path.</summary>
    Picture,
    Layout,
    Controller,
    Chart,

    /// <summary>A WAV or compressed audio file, packed as it is.</summary>
    Audio,
    Text,
}

/// <summary>
/// One asset as it goes into a bundle: its asset path (a layout's without ".layout.json"), the built
/// file it comes from, and for a picture the sprite settings file beside it.
/// </summary>
internal sealed record PackedAsset(string AssetPath, string File, PackedKind Kind, string? SpriteSettings)
{
    public const string LayoutSuffix = ".layout.json";
    public const string ControllerSuffix = ".controller.json";
    public const string SpriteSettingsSuffix = ".sprite.json";
    private const string AssetFolder = "Assets/";

    /// <summary>
    /// The assets among the built files: everything under "Assets/", a picture's sprite settings
    /// folded into it, in asset path order.
    /// </summary>
    public static List<PackedAsset> From(IEnumerable<string> builtFiles)
    {
        var files = builtFiles.Where(f => f.StartsWith(AssetFolder, StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
        var assets = new Dictionary<string, PackedAsset>(StringComparer.Ordinal);
        foreach (var file in files.Order(StringComparer.Ordinal))
        {
            if (file.EndsWith(SpriteSettingsSuffix, StringComparison.Ordinal) && files.Contains(file[..^SpriteSettingsSuffix.Length]))
            {
                continue;
            }

            var asset = Classify(file, files);
            if (!assets.TryAdd(asset.AssetPath, asset))
            {
                throw new ContentBuildException($"\"{file}\" and \"{assets[asset.AssetPath].File}\" would both be the asset \"{asset.AssetPath}\"; rename one.");
            }
        }

        return [.. assets.Values.OrderBy(a => a.AssetPath, StringComparer.Ordinal)];
    }

    /// <summary>The songs' charts are ".asset" files in the Sound folder, where the game looks for them.</summary>
    private static bool IsSongChart(string file) =>
        file.StartsWith(SongChartFolder, StringComparison.Ordinal) && file.EndsWith(".asset", StringComparison.Ordinal);

    private const string SongChartFolder = "Assets/DadevArov/Sound/";

    private static PackedAsset Classify(string file, HashSet<string> files)
    {
        if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            var settings = file + SpriteSettingsSuffix;
            return new PackedAsset(file, file, PackedKind.Picture, files.Contains(settings) ? settings : null);
        }

        if (file.EndsWith(LayoutSuffix, StringComparison.Ordinal))
        {
            return new PackedAsset(file[..^LayoutSuffix.Length], file, PackedKind.Layout, null);
        }

        if (file.EndsWith(ControllerSuffix, StringComparison.Ordinal))
        {
            return new PackedAsset(file, file, PackedKind.Controller, null);
        }

        if (file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".opus", StringComparison.OrdinalIgnoreCase))
        {
            return new PackedAsset(file, file, PackedKind.Audio, null);
        }

        return file.EndsWith(".chart", StringComparison.Ordinal) || file.EndsWith(".chart.json", StringComparison.Ordinal) || IsSongChart(file)
            ? new PackedAsset(file, file, PackedKind.Chart, null)
            : new PackedAsset(file, file, PackedKind.Text, null);
    }
}
