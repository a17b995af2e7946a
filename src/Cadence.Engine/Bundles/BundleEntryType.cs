namespace Cadence.Engine.Bundles;

/// <summary>What an entry of a bundle holds; the number is the type tag stored in the file.</summary>
public enum BundleEntryType : byte
{
    /// <summary>A layout file's text (UTF-8 JSON); loads as a <see cref="Layouts.Layout"/>.</summary>
    Layout = 1,

    /// <summary>A PNG picture; loads as a <see cref="Resources.Texture"/>.</summary>
    Texture = 2,

    /// <summary>A region of a texture entry of the same bundle; no payload of its own. Loads as a <see cref="Resources.Sprite"/>.</summary>
    Sprite = 3,

    /// <summary>Raw bytes; loads as a <see cref="TextAsset"/>.</summary>
    Text = 4,

    /// <summary>A chart file (UTF-8 JSON); loads as a <see cref="Timeline.Chart"/>, its bytes also as a <see cref="TextAsset"/>.</summary>
    Chart = 5,

    /// <summary>An animator controller file's text (UTF-8 JSON); loads as an <see cref="Animation.AnimatorController"/>.</summary>
    Controller = 6,

    /// <summary>Which bundle needs which; loads as a <see cref="BundleManifest"/>.</summary>
    Manifest = 7,

    /// <summary>A RIFF WAV or compressed audio file, told apart by their first bytes; loads as an <see cref="Audio.AudioClip"/>.</summary>
    Audio = 8,
}
