using Cadence.Engine.Audio;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Audio;

/// <summary>A headless game in a fresh data directory with the audio toolkit and a recording output at 48 kHz.</summary>
public abstract class AudioTest : IDisposable
{
    protected const int Rate = 48_000;

    protected AudioTest()
    {
        Log.Filter = LogType.Log;
        Log.AddSink(Logs);
        Folder = Directory.CreateTempSubdirectory("cadence-audio-").FullName;
        Host = NewHost();
        Audio = new AudioToolkit(Rate, Preferences.Store);
        Output = new HeadlessAudioOutput(Host.Runtime);
        Output.Start(Audio.Mixer);
        Output.RecordToMemory();
    }

    protected string Folder { get; }

    protected HeadlessHost Host { get; private set; }

    protected AudioToolkit Audio { get; }

    protected HeadlessAudioOutput Output { get; }

    protected MemoryLogSink Logs { get; } = new();

    protected IEnumerable<string> Warnings => Logs.Messages(LogType.Warning);

    /// <summary>The left channel of everything recorded so far.</summary>
    protected float[] RecordedLeft()
    {
        var stereo = Output.RecordedSamples;
        var left = new float[stereo.Length / 2];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = stereo[i * 2];
        }

        return left;
    }

    /// <summary>Mixes <paramref name="frames"/> frames straight from the mixer, as a device callback would.</summary>
    protected float[] MixNow(int frames)
    {
        var buffer = new float[frames * 2];
        Audio.Mixer.Mix(buffer, frames);
        return buffer;
    }

    protected HeadlessHost NewHost() =>
        Host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = Folder });

    protected void Add(string id, AudioClip clip, float volume = 1f, string category = AudioCategories.Sound, bool loop = false) =>
        Audio.Register(new AudioItem(id, clip, volume, category, loop));

    protected static AudioClip Constant(float value, int frames, int rate = Rate, int channels = 1)
    {
        var samples = new float[frames * channels];
        Array.Fill(samples, value);
        return new AudioClip($"constant {value}", rate, channels, samples);
    }

    /// <summary>A mono clip whose every sample differs, so a skipped or repeated sample shows.</summary>
    protected static AudioClip Ramp(int frames, int rate = Rate)
    {
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            samples[i] = 0.5f * (i + 1) / frames;
        }

        return new AudioClip("ramp", rate, 1, samples);
    }

    public void Dispose()
    {
        Output.Dispose();
        Log.RemoveSink(Logs);
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
