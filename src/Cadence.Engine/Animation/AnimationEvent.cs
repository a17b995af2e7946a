namespace Cadence.Engine.Animation;

/// <summary>The argument an animation event passes to the method it calls.</summary>
public enum AnimationEventArgument
{
    None,
    Int,
    Float,
    String,
}

/// <summary>
/// A method call at a time in a clip. It goes to every component of the animator's node, enabled
/// or not, that has an instance method (public or not) of that name returning nothing and taking
/// exactly the argument given: none, an <c>int</c>, a <c>float</c> or a <c>string</c>.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip, 0 to the clip's length.</summary>
    public float Time { get; set; }

    public string Method { get; set; } = "";

    public AnimationEventArgument Argument { get; set; } = AnimationEventArgument.None;

    public int IntValue { get; set; }

    public float FloatValue { get; set; }

    public string StringValue { get; set; } = "";

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{SignatureOf(Method, Argument)} at {Time} s");

    internal static string SignatureOf(string method, AnimationEventArgument argument) => argument switch
    {
        AnimationEventArgument.Int => method + "(int)",
        AnimationEventArgument.Float => method + "(float)",
        AnimationEventArgument.String => method + "(string)",
        _ => method + "()",
    };
}
