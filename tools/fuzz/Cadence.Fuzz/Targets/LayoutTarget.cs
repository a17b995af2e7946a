using System.Text;
using Cadence.Engine.Layouts;
using Cadence.Game.Assets;

namespace Cadence.Fuzz.Targets;

/// <summary>
/// A layout file with the game's component types, as a bundle's layout entry is read: bytes that
/// are not UTF-8 are refused before the layout reader sees them, as the bundle refuses them.
/// </summary>
internal sealed class LayoutTarget : FuzzTarget
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public override string Name => "layout";

    public override string Description => "layout JSON bytes, strictly UTF-8 decoded, read by Layout.Parse with the game's components";

    public override void Run(ReadOnlySpan<byte> input)
    {
        string json;
        try
        {
            json = s_strictUtf8.GetString(input);
        }
        catch (DecoderFallbackException)
        {
            return;
        }

        _ = Layout.Parse(json, "Fuzz", GameComponents.Registry);
    }

    public override bool IsRefusal(Exception exception) => exception is LayoutException;
}
