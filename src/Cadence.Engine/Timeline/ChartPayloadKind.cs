namespace Cadence.Engine.Timeline;

/// <summary>What an event carries: nothing, an integer, or a payload of some other named kind.</summary>
public enum ChartPayloadKind
{
    None,
    Int,
    Other,
}
