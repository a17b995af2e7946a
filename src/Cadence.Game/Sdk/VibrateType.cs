namespace Cadence.Game.Sdk;

/// <summary>How long a vibration lasts.</summary>
public enum VibrateType
{
    Short = 0,
    Medium = 1,
    Long = 2,
}

/// <summary>The length in milliseconds the device side is asked to vibrate for.</summary>
public static class VibrateLengths
{
    public static int Milliseconds(VibrateType type) => type switch
    {
        VibrateType.Short => 30,
        VibrateType.Medium => 100,
        VibrateType.Long => 500,
        _ => 0,
    };
}
