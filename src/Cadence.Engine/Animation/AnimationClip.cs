using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;

namespace Cadence.Engine.Animation;

/// <summary>
/// A named piece of animation: curves that drive node properties and events that call methods,
/// over <see cref="Length"/> seconds. A looping clip starts over at its end; any other clip holds
/// its values at the end. Build one in code with the chained <see cref="Curve(string, AnimatedProperty, Keyframe[])"/> and
/// <see cref="Event(float, string)"/> calls, or fill its lists from data.
/// </summary>
/// <remarks>
/// The clip is turned into a compact form the first time it is played. Edits through this class's
/// own members are picked up by the next play; after editing <see cref="Curves"/>,
/// <see cref="Events"/> or their keys directly, call <see cref="Invalidate"/>.
/// </remarks>
public sealed class AnimationClip
{
    private CompiledClip? _compiled;

    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Length = length;
    }

    public string Name
    {
        get;
        set
        {
            field = value;
            _compiled = null;
        }
    } = "";

    /// <summary>Seconds; 0 or less means "up to the last key or event".</summary>
    public float Length
    {
        get;
        set
        {
            field = value;
            _compiled = null;
        }
    }

    public bool Loop
    {
        get;
        set
        {
            field = value;
            _compiled = null;
        }
    }

    public List<AnimationCurve> Curves
    {
        get;
        set
        {
            field = value;
            _compiled = null;
        }
    } = [];

    public List<AnimationEvent> Events
    {
        get;
        set
        {
            field = value;
            _compiled = null;
        }
    } = [];

    /// <summary>Adds a curve for <paramref name="property"/> of the node at <paramref name="path"/> ("" for the animator's node).</summary>
    public AnimationClip Curve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        Curves.Add(new AnimationCurve(path, property, keys));
        _compiled = null;
        return this;
    }

    /// <summary>Adds a curve that goes straight from <paramref name="from"/> at 0 to <paramref name="to"/> at the clip's end.</summary>
    public AnimationClip Curve(string path, AnimatedProperty property, float from, float to) =>
        Curve(path, property, Keyframe.At(0f, from), Keyframe.At(Length, to));

    /// <inheritdoc cref="Curve(string, AnimatedProperty, float, float)"/>
    public AnimationClip Curve(string path, AnimatedProperty property, Vector3 from, Vector3 to) =>
        Curve(path, property, Keyframe.At(0f, from), Keyframe.At(Length, to));

    /// <inheritdoc cref="Curve(string, AnimatedProperty, float, float)"/>
    public AnimationClip Curve(string path, AnimatedProperty property, Color from, Color to) =>
        Curve(path, property, Keyframe.At(0f, from), Keyframe.At(Length, to));

    /// <summary>Adds a sprite curve: each sprite shows from its time until the next one's.</summary>
    public AnimationClip Sprites(string path, params (float Time, Sprite? Sprite)[] frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        var keys = new Keyframe[frames.Length];
        for (var i = 0; i < frames.Length; i++)
        {
            keys[i] = Keyframe.At(frames[i].Time, frames[i].Sprite);
        }

        return Curve(path, AnimatedProperty.ImageSprite, keys);
    }

    /// <summary>Adds an event calling <paramref name="method"/>() at <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string method) =>
        AddEvent(new AnimationEvent { Time = time, Method = method });

    /// <summary>Adds an event calling <paramref name="method"/>(int) at <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string method, int argument) =>
        AddEvent(new AnimationEvent { Time = time, Method = method, Argument = AnimationEventArgument.Int, IntValue = argument });

    /// <summary>Adds an event calling <paramref name="method"/>(float) at <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string method, float argument) =>
        AddEvent(new AnimationEvent { Time = time, Method = method, Argument = AnimationEventArgument.Float, FloatValue = argument });

    /// <summary>Adds an event calling <paramref name="method"/>(string) at <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string method, string argument) =>
        AddEvent(new AnimationEvent { Time = time, Method = method, Argument = AnimationEventArgument.String, StringValue = argument });

    /// <summary>Makes the next play read the curves, keys and events again.</summary>
    public void Invalidate() => _compiled = null;

    internal CompiledClip Compiled => _compiled ??= CompiledClip.Compile(this);

    private AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentException.ThrowIfNullOrEmpty(animationEvent.Method);
        Events.Add(animationEvent);
        _compiled = null;
        return this;
    }

    public override string ToString() => Name;
}
