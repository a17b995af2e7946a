using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;

namespace Cadence.Engine.UI;

/// <summary>What every shape of one image is drawn with.</summary>
internal readonly record struct ImagePaint(UiDrawContext Context, Texture? Texture, MaterialEffect Effect, Color Color);
