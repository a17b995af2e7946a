using Cadence.Engine;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Frame;

// The driving side of the timer: the behaviour on "TimerNode" and the per-frame pass.
public sealed partial class Timer : IFrameStep
{
    private const string NodeName = "TimerNode";

    private Runtime? _runtime;

    protected override void Awake()
    {
        Node.SurviveSceneLoads();
        _runtime = Node.Scene.Runtime;
        _runtime.AddFrameStep(FrameStage.Timers, this);
    }

    protected override void OnDestroy()
    {
        _runtime?.RemoveFrameStep(FrameStage.Timers, this);
        if (_runtime is not null && GameContext.For(_runtime).TryGet<TimerState>(out var state) && state.Driver == this)
        {
            state.Driver = null;
        }
    }

    // Only the behaviour the service created drives it; a stray Timer added elsewhere stays idle.
    void IFrameStep.Step()
    {
        if (_runtime is not null && GameContext.For(_runtime).TryGet<TimerState>(out var state) && state.Driver == this)
        {
            RunPass();
        }
    }

    /// <summary>Makes sure the game has the driving node; a destroyed one is replaced.</summary>
    private static void EnsureDriver()
    {
        var state = State;
        if (state.Driver is not { IsDestroying: false })
        {
            state.Driver = new Node(NodeName).AddComponent<Timer>();
        }
    }

    private static void RunPass()
    {
        if (m_activeTaskCls.Count == 0)
        {
            return;
        }

        var now = Time.GameTime;

        // The length is read again at every step, so tasks scheduled by callbacks in this pass are
        // visited too (a zero delay fires at once); cancellations by callbacks take effect at once.
        for (var i = 0; i < m_activeTaskCls.Count; i++)
        {
            var task = m_activeTaskCls[i];
            if (task.expirationTime > now)
            {
                continue;
            }

            var func = task.func;
            if (task.count == 1)
            {
                m_activeTaskCls.RemoveAt(i);
                Recycle(task);
                i--;
                if (func is not null)
                {
                    lateChannel.Remove(func);
                }
            }

            // A late task is re-armed from now, so missed intervals are dropped, not made up.
            task.expirationTime = now + task.life;
            task.count--;
            func?.Invoke();
        }
    }
}
