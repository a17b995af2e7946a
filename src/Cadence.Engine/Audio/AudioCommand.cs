namespace Cadence.Engine.Audio;

internal enum AudioCommandKind
{
    PlayMusic,
    StopMusic,
    PauseMusic,
    ResumeMusic,
    PlaySound,
    StopSound,
    StopAllSounds,
    SetCategoryVolume,
    PauseCategory,
    ResumeCategory,
    SyncMusic,
    SetOutputGain,
}

/// <summary>
/// One request from the game thread to the mixer. A struct with every field any command needs, so
/// that queueing one neither boxes nor captures anything.
/// </summary>
internal readonly record struct AudioCommand(
    AudioCommandKind Kind,
    AudioClip? Clip = null,
    float Volume = 0f,
    int Category = 0,
    int SoundId = 0,
    bool Loop = false,
    long DelayFrames = 0,
    double StartFrame = 0,
    long FadeFrames = 0,
    double At = 0);
