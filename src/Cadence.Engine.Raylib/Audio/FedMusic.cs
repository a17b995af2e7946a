using Cadence.Engine.Audio;

namespace Cadence.Engine.Raylib;

/// <summary>The music as one device callback left it, at the Stopwatch time the callback came.</summary>
internal readonly record struct FedMusic(long Timestamp, MixedMusic Music);
