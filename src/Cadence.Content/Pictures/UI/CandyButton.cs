using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>
/// A raised round-cornered button on a lip: candy pink for the primary action, cyan to blue for
/// the secondary one, orange for an unlock offer. Nine-sliced: the round ends, the gloss and the lip sit
/// in the border.
/// </summary>
internal sealed class CandyButton : Picture
{
    private const float Radius = 34f;
    private const float Lip = 8f;
    private readonly UiLook.CandyColors _colors;

    private CandyButton(string name, UiLook.CandyColors colors)
        : base(AssetFolders.UI + name, 220, 120, new SpriteBorder(Left: 60, Bottom: 62, Right: 60, Top: 54)) => _colors = colors;

    public static CandyButton Primary() => new("button_primary.png", UiLook.Pink);

    public static CandyButton Secondary() => new("button_secondary.png", UiLook.Cyan);

    /// <summary>Sunny orange: the offers to unlock something by watching a video.</summary>
    public static CandyButton Warm() => new("button_warm.png", UiLook.Orange);

    public override void Draw(Painter painter, ArtContext context)
    {
        using var face = Shapes.RoundRect(new SKRect(10, 8, painter.Width - 10, 102), Radius);
        UiLook.Candy(painter, face, _colors, Lip, Radius);
    }
}
