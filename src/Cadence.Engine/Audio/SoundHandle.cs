namespace Cadence.Engine.Audio;

/// <summary>Names one playing sound so that it can be stopped; the default handle names none.</summary>
public readonly record struct SoundHandle(int Id)
{
    public static SoundHandle None => default;

    public bool IsValid => Id != 0;
}
