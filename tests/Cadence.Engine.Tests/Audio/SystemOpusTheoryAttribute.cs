using Cadence.Engine.Audio;

namespace Cadence.Engine.Tests.Audio;

/// <summary>A theory about decoding with the machine's libopus, skipped with the reason where it is not installed.</summary>
public sealed class SystemOpusTheoryAttribute : TheoryAttribute
{
    public SystemOpusTheoryAttribute()
    {
        if (!SystemOpus.IsAvailable)
        {
            Skip = "libopus is not installed (for example the Debian package libopus0).";
        }
    }
}
