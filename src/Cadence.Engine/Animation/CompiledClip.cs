using System.Globalization;
using Cadence.Engine.Diagnostics;

namespace Cadence.Engine.Animation;

/// <summary>An event as playback wants it: sorted among the clip's events, with its message text ready.</summary>
internal sealed class CompiledEvent
{
    public CompiledEvent(AnimationEvent source)
    {
        Time = source.Time;
        Method = source.Method ?? "";
        Argument = source.Argument;
        IntValue = source.IntValue;
        FloatValue = source.FloatValue;
        StringValue = source.StringValue ?? "";
        Signature = AnimationEvent.SignatureOf(Method, Argument);
    }

    public float Time { get; }

    public string Method { get; }

    public AnimationEventArgument Argument { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string StringValue { get; }

    /// <summary>"PlaySound(int)": the method name and argument kind, which together say what a handler must look like.</summary>
    public string Signature { get; }
}

/// <summary>
/// A clip ready to play: its effective length, its curves and its events sorted by time. Shared by
/// every animator that plays the clip; the per-animator part (which nodes and methods the paths
/// and names lead to) lives in <see cref="ClipBinding"/>.
/// </summary>
internal sealed class CompiledClip
{
    private CompiledClip(string name, float length, bool loop, CompiledCurve[] curves, CompiledEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
        Events = events;
    }

    public string Name { get; }

    /// <summary>Seconds; 0 for a clip that is over as soon as it starts.</summary>
    public float Length { get; }

    /// <summary>Only a clip with a length can loop.</summary>
    public bool Loop { get; }

    public CompiledCurve[] Curves { get; }

    /// <summary>Sorted by time; events at one time keep the order they were given in.</summary>
    public CompiledEvent[] Events { get; }

    /// <summary>The index of the first event at or after <paramref name="time"/> (after it, when not <paramref name="inclusive"/>).</summary>
    public int FirstEventFrom(float time, bool inclusive)
    {
        var low = 0;
        var high = Events.Length;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            var eventTime = Events[middle].Time;
            if (inclusive ? eventTime < time : eventTime <= time)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    public static CompiledClip Compile(AnimationClip clip)
    {
        var curves = new List<CompiledCurve>(clip.Curves?.Count ?? 0);
        var lastTime = 0f;
        foreach (var curve in clip.Curves ?? [])
        {
            if (curve is not null && CompiledCurve.Compile(curve) is { } compiled)
            {
                curves.Add(compiled);
            }

            foreach (var key in curve?.Keys ?? [])
            {
                if (key is not null && float.IsFinite(key.Time))
                {
                    lastTime = MathF.Max(lastTime, key.Time);
                }
            }
        }

        var given = clip.Events ?? [];
        foreach (var animationEvent in given)
        {
            if (animationEvent is not null && float.IsFinite(animationEvent.Time))
            {
                lastTime = MathF.Max(lastTime, animationEvent.Time);
            }
        }

        var length = clip.Length > 0f && float.IsFinite(clip.Length) ? clip.Length : lastTime;
        var events = new List<CompiledEvent>(given.Count);
        foreach (var animationEvent in given)
        {
            if (animationEvent is null || string.IsNullOrEmpty(animationEvent.Method))
            {
                continue;
            }

            if (!(animationEvent.Time >= 0f && animationEvent.Time <= length))
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Animation clip '{clip.Name}': the event {animationEvent.Method} at {animationEvent.Time} s lies outside the clip (0 to {length} s) and never fires."));
                continue;
            }

            events.Add(new CompiledEvent(animationEvent));
        }

        return new CompiledClip(clip.Name ?? "", length, clip.Loop && length > 0f, [.. curves], StableSortByTime(events));
    }

    private static CompiledEvent[] StableSortByTime(List<CompiledEvent> events)
    {
        // Insertion sort: event lists are short, and it keeps same-time events in their given order.
        // OrderBy is a stable sort: entries at one time keep their order.
        var sorted = events.OrderBy(static e => e.Time).ToArray();

        return sorted;
    }
}
