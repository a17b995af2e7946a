using System.Runtime.CompilerServices;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tweening;

/// <summary>The tweens of the running game, as game code reaches them.</summary>
public static class Tweens
{
    private static readonly ConditionalWeakTable<Runtime, TweenEngine> s_engines = new();

    /// <summary>The engine that drives the tweens of <paramref name="runtime"/>, registered on first use.</summary>
    public static TweenEngine For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_engines.GetValue(runtime, static r =>
        {
            var engine = new TweenEngine(r);
            r.AddFrameStep(FrameStage.Tweens, engine);
            return engine;
        });
    }

    /// <summary>Tweens running in the current game (a sequence counts once).</summary>
    public static int ActiveCount => TryCurrent(out var engine) ? engine.ActiveCount : 0;

    /// <summary>
    /// Kills every tween of the current game whose target (the node or component it writes, or the
    /// object given to SetTarget) is <paramref name="target"/>. Returns how many.
    /// </summary>
    public static int Kill(object target, bool complete = false) =>
        TryCurrent(out var engine) ? engine.Kill(target, complete) : 0;

    /// <summary>Kills every tween of the current game. Returns how many.</summary>
    public static int KillAll(bool complete = false) => TryCurrent(out var engine) ? engine.KillAll(complete) : 0;

    internal static TweenEngine Current => For(Runtime.Current);

    private static bool TryCurrent(out TweenEngine engine)
    {
        engine = null!;
        return Runtime.HasCurrent && s_engines.TryGetValue(Runtime.Current, out engine!);
    }
}
