using Cadence.Engine.Audio;

namespace Cadence.Engine.Raylib;

/// <summary>
/// The music as one device callback left it: the Stopwatch time the callback came, and the Stopwatch
/// seconds at which the end of the block it mixed reaches the listener (after all that was queued ahead).
/// </summary>
internal readonly record struct FedMusic(long Timestamp, double EndHeardAt, MixedMusic Music);
