using System.Buffers.Binary;
using Cadence.Engine.Bundles;

namespace Cadence.Fuzz.Targets;

/// <summary>
/// The three manifest tables of manifest.ab. One input holds all three, so that the fuzzer can
/// make them disagree with each other: resource length u32 | bundle length u32 | resource table |
/// bundle table | dependency table (the rest). Lengths past the end are cut to what is there.
/// </summary>
internal sealed class ManifestTarget : FuzzTarget
{
    public const int FrameLength = 8;

    public override string Name => "manifest";

    public override string Description => "the resource, bundle and dependency tables framed in one input, read by ManifestTables.Read";

    public override void Run(ReadOnlySpan<byte> input)
    {
        var (resource, bundle, dependency) = Split(input);
        var tables = ManifestTables.Read(input[resource], input[bundle], input[dependency]);
        foreach (var path in tables.Paths)
        {
            _ = tables.IdOf(path);
            _ = tables.BundleOfPath.TryGetValue(path, out _);
            _ = tables.DependenciesOfPath.TryGetValue(path, out _);
        }
    }

    public override bool IsRefusal(Exception exception) => exception is ManifestTableException;

    /// <summary>The framed input of three tables, as the seeds are written.</summary>
    public static byte[] Frame(ReadOnlySpan<byte> resource, ReadOnlySpan<byte> bundle, ReadOnlySpan<byte> dependency)
    {
        var framed = new byte[FrameLength + resource.Length + bundle.Length + dependency.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(framed, (uint)resource.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(framed.AsSpan(4), (uint)bundle.Length);
        resource.CopyTo(framed.AsSpan(FrameLength));
        bundle.CopyTo(framed.AsSpan(FrameLength + resource.Length));
        dependency.CopyTo(framed.AsSpan(FrameLength + resource.Length + bundle.Length));
        return framed;
    }

    private static (Range Resource, Range Bundle, Range Dependency) Split(ReadOnlySpan<byte> input)
    {
        if (input.Length < FrameLength)
        {
            return (.., 0..0, 0..0);
        }

        var left = (uint)(input.Length - FrameLength);
        var resourceLength = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(input), left);
        var bundleLength = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(input[4..]), left - (uint)resourceLength);
        var bundleStart = FrameLength + resourceLength;
        var dependencyStart = bundleStart + bundleLength;
        return (FrameLength..bundleStart, bundleStart..dependencyStart, dependencyStart..);
    }
}
