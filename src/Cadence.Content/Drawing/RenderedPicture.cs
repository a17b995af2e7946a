using Cadence.Content.Pictures;

namespace Cadence.Content.Drawing;

/// <summary>A picture drawn and encoded: its PNG bytes, its size in pixels and its border at that density.</summary>
internal sealed record RenderedPicture(Picture Picture, byte[] Png, int PixelWidth, int PixelHeight, SpriteBorder PixelBorder);
