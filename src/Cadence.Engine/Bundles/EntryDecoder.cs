using System.Text;
using Cadence.Engine.Animation;
using Cadence.Engine.Audio;
using Cadence.Engine.Layouts;
using Cadence.Engine.Resources;
using Cadence.Engine.Timeline;

namespace Cadence.Engine.Bundles;

/// <summary>
/// Turns an entry's payload into the object it holds. A payload that does not make one is a
/// <see cref="BundleFormatException"/> naming the bundle, the entry and what is wrong.
/// </summary>
internal static class EntryDecoder
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The type an entry loads as when nothing else is asked for.</summary>
    public static Type NaturalType(BundleEntryType type) => type switch
    {
        BundleEntryType.Layout => typeof(Layout),
        BundleEntryType.Texture => typeof(Texture),
        BundleEntryType.Sprite => typeof(Sprite),
        BundleEntryType.Controller => typeof(AnimatorController),
        BundleEntryType.Manifest => typeof(BundleManifest),
        BundleEntryType.Chart => typeof(Chart),
        BundleEntryType.Audio => typeof(AudioClip),
        _ => typeof(TextAsset),
    };

    /// <summary>
    /// The type an entry gives for a request of <paramref name="requested"/>, or null when it cannot:
    /// its own type or a base of it, or the raw bytes as a <see cref="TextAsset"/> for the text formats.
    /// </summary>
    public static Type? Produces(BundleEntryType type, Type requested)
    {
        var natural = NaturalType(type);
        if (requested.IsAssignableFrom(natural))
        {
            return natural;
        }

        return requested == typeof(TextAsset) && type is BundleEntryType.Layout or BundleEntryType.Controller or BundleEntryType.Chart ? typeof(TextAsset) : null;
    }

    public static Layout Layout(BundleEntry entry, ReadOnlySpan<byte> payload, ComponentRegistry components, IAssetResolver resolver, string bundle)
    {
        var json = Utf8(entry, payload, bundle);
        try
        {
            var layout = Layouts.Layout.Parse(json, Layouts.Layout.NameFromFile(entry.Name), components, resolver);
            layout.AssetPath = entry.Name;
            return layout;
        }
        catch (LayoutException exception)
        {
            throw Fail(entry, bundle, $"is not a layout this game reads: {exception.Message}", exception);
        }
    }

    public static AnimatorController Controller(BundleEntry entry, ReadOnlySpan<byte> payload, IAssetResolver resolver, string bundle)
    {
        var json = Utf8(entry, payload, bundle);
        try
        {
            return AnimatorControllerFile.Read(json, entry.Name, resolver);
        }
        catch (Exception exception) when (exception is LayoutException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            throw Fail(entry, bundle, $"is not an animator controller this game reads: {exception.Message}", exception);
        }
    }

    public static Texture Texture(BundleEntry entry, ReadOnlySpan<byte> payload, string bundle)
    {
        if (!PngHeader.TryReadSize(payload, out var width, out var height))
        {
            throw Fail(entry, bundle, $"is not a PNG picture with a readable header ({payload.Length} bytes)");
        }

        // A copy, so that a texture kept after its bundle is closed does not hold the whole file.
        return new Texture(entry.Name, width, height, payload.ToArray());
    }

    public static Sprite Sprite(BundleEntry entry, SpriteFrame frame, Texture texture, string bundle)
    {
        if (frame.Rect.XMax > texture.Width || frame.Rect.YMax > texture.Height)
        {
            throw Fail(entry, bundle, $"cuts {frame.Rect} out of texture \"{frame.TextureName}\", which is only {texture.Width}×{texture.Height}");
        }

        return new Sprite(Path.GetFileNameWithoutExtension(entry.Name), texture, frame.Rect, frame.Pivot, frame.PixelsPerUnit, frame.Border);
    }

    public static Chart Chart(BundleEntry entry, ReadOnlyMemory<byte> payload, string bundle)
    {
        try
        {
            return ChartReader.Read(payload, entry.Name);
        }
        catch (ChartFormatException exception)
        {
            throw Fail(entry, bundle, $"is not a chart this game reads: {exception.Message}", exception);
        }
    }

    /// <summary>A WAV entry is read whole; a compressed one comes back at once and fills on a worker.</summary>
    public static AudioClip Audio(BundleEntry entry, ReadOnlySpan<byte> payload, string bundle)
    {
        try
        {
            return AudioFile.Read(payload, entry.Name);
        }
        catch (InvalidDataException exception)
        {
            throw Fail(entry, bundle, $"is not audio this game reads: {exception.Message}", exception);
        }
    }

    public static TextAsset Text(BundleEntry entry, ReadOnlySpan<byte> payload) => new(entry.Name, payload.ToArray());

    public static BundleManifest Manifest(BundleEntry entry, ReadOnlySpan<byte> payload, string bundle) =>
        BundleManifest.Parse(payload, $"{bundle}, entry \"{entry.Name}\",");

    private static string Utf8(BundleEntry entry, ReadOnlySpan<byte> payload, string bundle)
    {
        try
        {
            return s_strictUtf8.GetString(payload);
        }
        catch (DecoderFallbackException exception)
        {
            throw Fail(entry, bundle, "is not UTF-8 text", exception);
        }
    }

    private static BundleFormatException Fail(BundleEntry entry, string bundle, string problem, Exception? inner = null)
    {
        var message = $"{bundle}: {entry.Type.ToString().ToLowerInvariant()} entry \"{entry.Name}\" {problem}";
        message = message.EndsWith('.') ? message : message + ".";
        return inner is null ? new BundleFormatException(message) : new BundleFormatException(message, inner);
    }
}
