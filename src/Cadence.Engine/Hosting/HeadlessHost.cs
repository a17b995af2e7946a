using Cadence.Engine.Input;
using Cadence.Engine.Platform;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timing;

namespace Cadence.Engine;

/// <summary>
/// Runs the frame loop without a window: every frame lasts a chosen delta (1/90 s unless told
/// otherwise), real time moves with the frames, and input comes from a script. It runs as fast as
/// the machine allows, so a whole level takes milliseconds.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 90f;

    private readonly ManualTimeSource _realTime = new();

    public HeadlessHost(RuntimeOptions? options = null, HeadlessPlatform? platform = null)
    {
        Platform = platform ?? new HeadlessPlatform();
        Runtime = new Runtime((options ?? new RuntimeOptions()) with { Headless = true }, _realTime, Platform);
        Runtime.Window = Window;
        AudioOutput = new HeadlessAudioOutput(Runtime);

        // Audio is pulled in step with the clock from the moment the game first makes its audio.
        Runtime.AudioCreated += toolkit => AudioOutput.Start(toolkit.Mixer);
    }

    /// <summary>Where the game's audio goes: pulled after every frame once the game uses audio; it can record.</summary>
    public HeadlessAudioOutput AudioOutput { get; }

    /// <summary>
    /// Makes the calling thread the game's main thread: <c>await</c> in game code then resumes through
    /// the frame pump. Tests that await on their own thread leave this off.
    /// </summary>
    public void InstallSynchronizationContext() => Runtime.Dispatcher.BindToCurrentThread();

    public Runtime Runtime { get; }

    public HeadlessPlatform Platform { get; }

    /// <summary>The stand-in window: tests read whether the game asked for full screen, and resize it as a player would.</summary>
    public HeadlessWindow Window { get; } = new();

    /// <summary>The delta of frames run without one given.</summary>
    public float Delta { get; set; } = DefaultDelta;

    public long FrameCount => Runtime.Clock.FrameCount;

    /// <summary>Runs one frame of <paramref name="delta"/> seconds (the host's delta when null).</summary>
    public void Step(float? delta = null)
    {
        var seconds = delta ?? Delta;
        _realTime.Advance(seconds);
        Runtime.RunFrame(seconds);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames, float? delta = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
        {
            Step(delta);
        }
    }

    /// <summary>Runs frames until <paramref name="simulatedSeconds"/> of game time have passed.</summary>
    public void RunFor(float simulatedSeconds, float? delta = null)
    {
        var end = Runtime.Clock.UnscaledTime + simulatedSeconds - 1e-6;
        while (Runtime.Clock.UnscaledTime < end)
        {
            Step(delta);
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds after a frame, at most
    /// <paramref name="maxFrames"/> of them. Returns the number of frames run, or throws
    /// <see cref="TimeoutException"/> naming <paramref name="what"/> when it never held.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 100_000, string what = "the condition", float? delta = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 1; i <= maxFrames; i++)
        {
            Step(delta);
            if (condition())
            {
                return i;
            }

            if (Runtime.QuitRequested)
            {
                throw new InvalidOperationException($"The game quit before {what} held.");
            }
        }

        throw new TimeoutException($"{what} did not hold within {maxFrames} frames.");
    }

    /// <summary>Queues input for the next frame.</summary>
    public void Send(InputEvent inputEvent) => Runtime.Input.Enqueue(inputEvent);

    /// <summary>Presses and releases the primary pointer at a window position within the next frame.</summary>
    public void Tap(System.Numerics.Vector2 position)
    {
        Send(InputEvent.Down(position));
        Send(InputEvent.Up(position));
    }

    /// <summary>Presses and releases a key within the next frame.</summary>
    public void PressKey(Key key)
    {
        Send(InputEvent.KeyPress(key));
        Send(InputEvent.KeyRelease(key));
    }

    /// <summary>Reports a focus change, heard at the start of the next frame.</summary>
    public void SetFocus(bool hasFocus) => Runtime.SetFocus(hasFocus);

    /// <summary>Drops files on the game as a player would on its window; heard at the start of the next frame.</summary>
    public void DropFiles(params string[] paths) => Runtime.DropFiles(paths);

    /// <summary>Moves real time on without running a frame, as an absence from the game would.</summary>
    public void PassRealTime(double seconds) => _realTime.Advance(seconds);
}
