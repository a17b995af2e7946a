using System.Numerics;
using Cadence.Engine.Resources;

namespace Cadence.Engine.Animation;

/// <summary>
/// A curve in the form sampling wants: keys sorted by time in flat arrays, tangents worked out in
/// advance, up to four channels per key (or a sprite per key). Sampling never allocates.
/// </summary>
internal sealed class CompiledCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _inTangents;
    private readonly float[] _outTangents;
    private readonly KeyInterpolation[] _modes;
    private readonly Sprite?[] _sprites;
    private readonly int _channels;

    private CompiledCurve(string path, AnimatedProperty property, float[] times, float[] values, float[] inTangents, float[] outTangents, KeyInterpolation[] modes, Sprite?[] sprites, int channels)
    {
        Path = path;
        Property = property;
        Target = PropertyTraits.Target(property);
        _times = times;
        _values = values;
        _inTangents = inTangents;
        _outTangents = outTangents;
        _modes = modes;
        _sprites = sprites;
        _channels = channels;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public TargetKind Target { get; }

    public int KeyCount => _times.Length;

    /// <summary>Null when the curve has no keys, which plays as no curve at all.</summary>
    public static CompiledCurve? Compile(AnimationCurve curve)
    {
        var keys = SortedKeys(curve.Keys);
        if (keys.Length == 0 || !PropertyTraits.IsDefined(curve.Property))
        {
            return null;
        }

        var property = curve.Property;
        var kind = PropertyTraits.ValueKind(property);
        var channels = PropertyTraits.Channels(kind);
        var steps = PropertyTraits.AlwaysSteps(property);
        var count = keys.Length;
        var times = new float[count];
        var modes = new KeyInterpolation[count];
        var values = new float[count * channels];
        var sprites = kind == KeyValueKind.Sprite ? new Sprite?[count] : [];
        for (var k = 0; k < count; k++)
        {
            var key = keys[k];
            times[k] = key.Time;
            modes[k] = steps ? KeyInterpolation.Constant : key.Interpolation;
            if (kind == KeyValueKind.Sprite)
            {
                sprites[k] = key.Sprite;
            }

            var vector = ChannelsOf(key, kind);
            for (var c = 0; c < channels; c++)
            {
                values[(k * channels) + c] = vector[c];
            }
        }

        var inTangents = new float[count * channels];
        var outTangents = new float[count * channels];
        for (var c = 0; c < channels; c++)
        {
            for (var k = 0; k < count; k++)
            {
                var (inSlope, outSlope) = TangentsAt(keys[k], times, values, channels, c, k);
                inTangents[(k * channels) + c] = inSlope;
                outTangents[(k * channels) + c] = outSlope;
            }
        }

        return new CompiledCurve(curve.Path ?? "", property, times, values, inTangents, outTangents, modes, sprites, channels);
    }

    /// <summary>The value at <paramref name="time"/>, channels in X, Y, Z, W; held flat before the first key and after the last.</summary>
    public Vector4 Sample(float time)
    {
        var index = SegmentAt(time);
        if (index < 0)
        {
            return ValueAt(0);
        }

        if (index >= _times.Length - 1 || _modes[index] == KeyInterpolation.Constant)
        {
            return ValueAt(index);
        }

        var t0 = _times[index];
        var span = _times[index + 1] - t0;
        var s = (time - t0) / span;
        var result = Vector4.Zero;
        var from = index * _channels;
        var to = from + _channels;
        if (_modes[index] == KeyInterpolation.Linear)
        {
            for (var c = 0; c < _channels; c++)
            {
                result[c] = _values[from + c] + ((_values[to + c] - _values[from + c]) * s);
            }

            return result;
        }

        // Cubic Hermite basis; tangents are slopes per second, so they scale with the segment's span.
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        for (var c = 0; c < _channels; c++)
        {
            result[c] = (h00 * _values[from + c]) + (h10 * span * _outTangents[from + c])
                + (h01 * _values[to + c]) + (h11 * span * _inTangents[to + c]);
        }

        return result;
    }

    /// <summary>The sprite showing at <paramref name="time"/>.</summary>
    public Sprite? SampleSprite(float time)
    {
        if (_sprites.Length == 0)
        {
            return null;
        }

        var index = SegmentAt(time);
        return _sprites[index < 0 ? 0 : index];
    }

    /// <summary>The last key at or before <paramref name="time"/>, or -1 before the first key.</summary>
    private int SegmentAt(float time)
    {
        var low = 0;
        var high = _times.Length - 1;
        var found = -1;
        while (low <= high)
        {
            var middle = (low + high) >>> 1;
            if (_times[middle] <= time)
            {
                found = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return found;
    }

    private Vector4 ValueAt(int key)
    {
        var result = Vector4.Zero;
        var from = key * _channels;
        for (var c = 0; c < _channels; c++)
        {
            result[c] = _values[from + c];
        }

        return result;
    }

    private static Keyframe[] SortedKeys(List<Keyframe>? keys)
    {
        if (keys is null)
        {
            return [];
        }

        var list = new List<Keyframe>(keys.Count);
        foreach (var key in keys)
        {
            if (key is not null && float.IsFinite(key.Time))
            {
                list.Add(key);
            }
        }

        // A stable sort: two keys at one time keep their order, which makes a jump.
        var sorted = list.OrderBy(static e => e.Time).ToArray();

        return sorted;
    }

    private static Vector4 ChannelsOf(Keyframe key, KeyValueKind kind) => kind switch
    {
        KeyValueKind.Vector2 => new Vector4(key.Vector.X, key.Vector.Y, 0f, 0f),
        KeyValueKind.Vector3 => new Vector4(key.Vector, 0f),
        KeyValueKind.Color => new Vector4(key.Color.R, key.Color.G, key.Color.B, key.Color.A),
        KeyValueKind.Sprite => Vector4.Zero,
        _ => new Vector4(key.Value, 0f, 0f, 0f),
    };

    private static (float In, float Out) TangentsAt(Keyframe key, float[] times, float[] values, int channels, int channel, int k)
    {
        switch (key.Tangents)
        {
            case TangentMode.Flat:
                return (0f, 0f);
            case TangentMode.Manual:
                return (key.InTangent, key.OutTangent);
        }

        var last = times.Length - 1;
        if (k == 0 || k == last)
        {
            return (0f, 0f);
        }

        var before = Secant(times, values, channels, channel, k - 1);
        var after = Secant(times, values, channels, channel, k);
        if (before * after <= 0f)
        {
            // A turning point (or a plateau on one side): flat, so the curve does not swing past the key.
            return (0f, 0f);
        }

        var span = times[k + 1] - times[k - 1];
        var slope = (values[((k + 1) * channels) + channel] - values[((k - 1) * channels) + channel]) / span;

        // Three times the gentler secant is as steep as a Hermite segment can be without overshooting.
        var limit = 3f * MathF.Min(MathF.Abs(before), MathF.Abs(after));
        slope = Math.Clamp(slope, -limit, limit);
        return (slope, slope);
    }

    private static float Secant(float[] times, float[] values, int channels, int channel, int k)
    {
        var span = times[k + 1] - times[k];
        return span <= 0f ? 0f : (values[((k + 1) * channels) + channel] - values[(k * channels) + channel]) / span;
    }
}
