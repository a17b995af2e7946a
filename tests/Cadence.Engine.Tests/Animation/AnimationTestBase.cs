using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Animation;

/// <summary>A fresh headless game per test, with the log captured.</summary>
public abstract class AnimationTestBase : IDisposable
{
    protected AnimationTestBase()
    {
        Host = TestHost.Create();
        Log.AddSink(Logs);
    }

    protected HeadlessHost Host { get; }

    protected MemoryLogSink Logs { get; } = new();

    protected List<string> Errors => [.. Logs.Messages(LogType.Error)];

    protected List<string> Warnings => [.. Logs.Messages(LogType.Warning)];

    public void Dispose() => Log.RemoveSink(Logs);

    /// <summary>A node called "Figure" with an animator playing <paramref name="controller"/>.</summary>
    protected static Animator Animate(AnimatorController controller, Node? node = null)
    {
        node ??= new Node("Figure");
        var animator = node.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>An animator whose only layer starts in <paramref name="clip"/>, with the other clips as further states.</summary>
    protected static Animator Animate(AnimationClip clip, params AnimationClip[] others) =>
        Animate(AnimatorController.FromClips([clip, .. others]).StartingIn(clip.Name));

    protected static void AssertNear(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected}, got {actual}.");

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}

/// <summary>Writes every animation event it receives into a journal, which several recorders may share.</summary>
internal sealed class EventRecorder : Component
{
    public List<string> Journal { get; set; } = [];

    /// <summary>Runs after a call is journalled; lets a test act from inside an event.</summary>
    public Action<string>? After { get; set; }

    private void Note(string entry)
    {
        Journal.Add(entry);
        After?.Invoke(entry);
    }

    private void Mark(string label) => Note(label);

    private void Ping() => Note("Ping");

    private void Take(int value) => Note($"Take(int {value})");

    private void Take(float value) => Note($"Take(float {value})");

    private void Take(string value) => Note($"Take(string {value})");

    public void Shout() => Note("Shout");
}

/// <summary>A second kind of component with an event method of its own.</summary>
internal sealed class Listener : Component
{
    public List<string> Journal { get; set; } = [];

    private void Hit() => Journal.Add($"{nameof(Listener)}.Hit");

    private void Shout() => Journal.Add($"{nameof(Listener)}.Shout");
}

/// <summary>Stands in for the level's countdown: a tick sound per second, then the start of play.</summary>
internal sealed class CountdownProbe : Component
{
    public List<(string Call, double At)> Calls { get; } = [];

    private void PlaySound(int remaining) => Calls.Add(($"PlaySound({remaining})", Time.GameTimeAsDouble));

    private void CountDownEnd() => Calls.Add(("CountDownEnd", Time.GameTimeAsDouble));
}
