using System.Diagnostics;
using Cadence.Engine.Audio;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Raylib.Tests.Audio;

internal static class AudioFixtures
{
    public const int Rate = 48_000;

    /// <summary>A quiet stereo sine, long enough to outlast any test.</summary>
    public static AudioClip Tone(double seconds = 30)
    {
        var frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            samples[2 * i] = samples[(2 * i) + 1] = 0.25f * MathF.Sin(i * 2 * MathF.PI * 440f / Rate);
        }

        return new AudioClip("tone", Rate, 2, samples);
    }

    /// <summary>A toolkit on its own mixer with the tone registered as music, and playing.</summary>
    public static AudioToolkit PlayingMusic(SoftwareMixer mixer)
    {
        var toolkit = new AudioToolkit(mixer, Preferences.Store);
        toolkit.Register(new AudioItem("music", Tone(), category: AudioCategories.Music));
        toolkit.PlayMusic("music");
        return toolkit;
    }

    public static long Ticks(double milliseconds) => (long)Math.Round(milliseconds * Stopwatch.Frequency / 1000);

    /// <summary>Device callbacks, each a gap in milliseconds and the frames asked for: <paramref name="pattern"/> <paramref name="times"/> over.</summary>
    public static (double Gap, int Frames)[] Repeat(int times, params (double Gap, int Frames)[] pattern)
    {
        var all = new List<(double, int)>();
        for (var i = 0; i < times; i++)
        {
            all.AddRange(pattern);
        }

        return [.. all];
    }

    public static RuntimeOptions Options => new() { RethrowExceptions = true, RandomSeed = 1 };
}

/// <summary>A sound card that opens (or not) on request and hands the test the feed it was given.</summary>
internal sealed class FakeDevice(bool present) : IAudioDevice
{
    public DeviceFeed? Feed { get; private set; }

    public int Opens { get; private set; }

    public int Closes { get; private set; }

    public bool Open(int sampleRate, DeviceFeed feed)
    {
        Opens++;
        Feed = present ? feed : null;
        return present;
    }

    public void Close()
    {
        Closes++;
        Feed = null;
    }
}
