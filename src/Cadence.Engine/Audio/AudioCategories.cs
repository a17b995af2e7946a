namespace Cadence.Engine.Audio;

/// <summary>The volume groups the player can set apart in the options.</summary>
public static class AudioCategories
{
    public const string Music = "Music";
    public const string Sound = "Sound";

    internal const int Count = 2;
    internal const int MusicIndex = 0;
    internal const int SoundIndex = 1;

    /// <summary>The preference key that keeps a category's volume.</summary>
    public static string PreferenceKey(string category) => "AudioVolume." + category;

    internal static string NameOf(int index) => index == MusicIndex ? Music : Sound;

    internal static int IndexOf(string? category) => category switch
    {
        Music => MusicIndex,
        Sound => SoundIndex,
        _ => -1,
    };
}
