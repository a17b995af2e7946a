using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

/// <summary>The way a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>A sprite (or a plain colour when there is none) drawn in the node's rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>Where the fill starts: 0 = left/bottom/first quadrant, counting the way the fill method does.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect inside the rectangle when drawn simple.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            RectTransform.SetSize(Sprite.NativeSize);
        }
    }

    /// <summary>Draws the sprite, or a plain colour without one, the way <see cref="Type"/> asks; see <see cref="FillOrigins"/> for where fills start.</summary>
    protected override void Draw(UiDrawContext context) => ImageMesh.Draw(this, context);
}
