using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Benchmarks;

/// <summary>
/// One frame of a headless game with five hundred animated notes (each sliding, pulsing, fading,
/// tinting, flipping between two sprites and firing an event every loop), against the same frame
/// with the notes standing still; and the busy frame again while a node is created and destroyed
/// every frame, which makes every animator look its targets up again. Allocations should be zero
/// apart from the churned node itself.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AnimatorBenchmarks
{
    private const int NoteCount = 500;

    private HeadlessHost _still = null!;
    private HeadlessHost _busy = null!;
    private Node _churnParent = null!;

    private sealed class Beat : Component
    {
        public int Count { get; private set; }

        private void OnBeat(int lane) => Count += lane;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _still = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        Notes(animated: false);
        _still.RunFrames(3);

        _busy = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        Notes(animated: true);
        _churnParent = new Node("churn");

        // Let every animator start and bind, so that the measured frames are steady-state ones.
        _busy.RunFrames(3);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithStillNotes() => _still.Step();

    [Benchmark]
    public void FrameWithAnimatedNotes() => _busy.Step();

    [Benchmark]
    public void FrameWithAnimatedNotesAndTreeChanges()
    {
        new Node("spark", _churnParent).Destroy();
        _busy.Step();
    }

    private static void Notes(bool animated)
    {
        var texture = new Texture("notes", 64, 32, ReadOnlyMemory<byte>.Empty);
        var idle = new Sprite("idle", texture, new RectF(0, 0, 32, 32));
        var lit = new Sprite("lit", texture, new RectF(32, 0, 32, 32));
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < NoteCount; i++)
        {
            var note = new Node($"note {i}", canvas);
            note.AddComponent<CanvasGroup>();
            note.AddComponent<Beat>();
            new Node("icon", note).AddComponent<Image>();
            if (!animated)
            {
                continue;
            }

            // Each note its own clip, as layouts instantiated from data would have.
            var clip = new AnimationClip("AttackItemIdle", 0.5f + (i % 5 * 0.1f)) { Loop = true }
                .Curve("", AnimatedProperty.LocalPosition, Keyframe.At(0f, Vector3.Zero).Smooth(), Keyframe.At(0.25f, new Vector3(i, 10, 0)).Smooth(), Keyframe.At(0.5f, Vector3.Zero))
                .Curve("icon", AnimatedProperty.LocalScale, Vector3.One, new Vector3(1.2f))
                .Curve("", AnimatedProperty.CanvasGroupAlpha, 1f, 0.5f)
                .Curve("icon", AnimatedProperty.GraphicColor, Color.White, Color.Yellow)
                .Sprites("icon", (0f, idle), (0.25f, lit))
                .Event(0.1f, "OnBeat", i % 4);
            var animator = note.AddComponent<Animator>();
            animator.Controller = AnimatorController.FromClips(clip).StartingIn(clip.Name);
        }
    }
}
