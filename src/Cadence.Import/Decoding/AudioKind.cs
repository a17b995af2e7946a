namespace Cadence.Import.Decoding;

/// <summary>What a file's first bytes say it is.</summary>
internal enum AudioKind
{
    Unknown,
    Wav,
    Vorbis,
    Mp3,
    Flac,
    OggOther,
    Rf64,
}
