using System.Security.Cryptography;

namespace Cadence.Content.Building;

/// <summary>The content hash used in the manifest and the stamp: SHA-256 as lower-case hex.</summary>
internal static class Hashing
{
    public static string Sha256(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
