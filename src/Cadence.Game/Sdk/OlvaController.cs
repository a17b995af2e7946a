namespace Cadence.Game.Sdk;

/// <summary>
/// The publisher bridge as the bootstrap starts it and hands it focus changes. The analytics work
/// fills these in; until then they do nothing.
/// </summary>
public static class OlvaController
{
    public static void Init()
    {
    }

    public static void OnFocus(bool isFocus)
    {
    }
}
