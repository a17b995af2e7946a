using System.Text;

namespace Cadence.Engine.Bundles;

/// <summary>
/// Bytes kept as an asset: a data table, a chart, any file the game reads itself. <see cref="Text"/>
/// reads them as UTF-8 (a leading byte-order mark dropped, invalid bytes replaced).
/// </summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, ReadOnlyMemory<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public ReadOnlyMemory<byte> Bytes { get; }

    /// <summary>The bytes as text, decoded once on first use.</summary>
    public string Text => _text ??= Decode(Bytes.Span);

    public override string ToString() => Name;

    private static string Decode(ReadOnlySpan<byte> bytes)
    {
        var preamble = Encoding.UTF8.Preamble;
        return Encoding.UTF8.GetString(bytes.StartsWith(preamble) ? bytes[preamble.Length..] : bytes);
    }
}
