using Cadence.Content.Audio.Scores;

namespace Cadence.Content.Audio.Voices;

/// <summary>One sounding note, placed in samples: where it starts, where its key is let go, and what it plays.</summary>
internal readonly record struct NoteEvent(int Instrument, long Step, long Start, long GateEnd, int Midi, Drum Drum, float Velocity, uint Seed);
