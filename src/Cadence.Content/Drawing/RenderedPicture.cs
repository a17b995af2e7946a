using Cadence.Content.Pictures;

namespace Cadence.Content.Drawing;

/// <summary>A picture drawn and encoded: its PNG bytes and its border at the density it was drawn at.</summary>
internal sealed record RenderedPicture(Picture Picture, byte[] Png, SpriteBorder PixelBorder);
