using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Cadence.Engine.Layouts;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.Layouts;

public enum GaugeMode
{
    Idle,
    Running,
    Done,
}

/// <summary>A component with a field of every kind layouts carry, which notes what it saw when it woke.</summary>
public sealed class Gauge : Component
{
    public int Count;
    public long Big;
    public double Precise;
    public string? Label;
    public Vector3 Axis;
    public Vector4 Weights;
    public RectF Area;
    public List<int>? Steps;
    public string[]? Tags;
    public Node? Target;
    public Gauge? Partner;
    public Image? Picture;
    public RectTransform? Frame;
    public List<Node>? Targets;
    public Sprite? Icon;
    public ILayout? Prefab;

    [NotSerialized]
    public int Scratch;

    [Serialized]
    private int _secret;

    public bool Flag { get; set; }

    public float Speed { get; set; }

    public GaugeMode Mode { get; set; }

    public Vector2 Offset { get; set; }

    public Color Tint { get; set; } = Color.White;

    /// <summary>Readable but not settable from outside, so never serialized.</summary>
    public int Secret => _secret;

    public int CountSeenInAwake { get; private set; } = -1;

    public Node? TargetSeenInAwake { get; private set; }

    public int ChildrenSeenInAwake { get; private set; } = -1;

    public int AwakeCalls { get; private set; }

    public void SetSecret(int value) => _secret = value;

    protected override void Awake()
    {
        AwakeCalls++;
        CountSeenInAwake = Count;
        TargetSeenInAwake = Target;
        ChildrenSeenInAwake = Node.ChildCount;
    }
}

/// <summary>A second, plain component type, for references between components.</summary>
public sealed class Marker : Component
{
    public string Tag = "";
}

/// <summary>An object that belongs to its component rather than to content, like a list of listeners.</summary>
public sealed class Wiring
{
    public int Calls { get; set; }
}

/// <summary>A component holding an object that no asset path names.</summary>
public sealed class Wired : Component
{
    public Wiring Events { get; set; } = new();

    public int Value { get; set; }
}

internal static class LayoutFixtures
{
    /// <summary>The engine's component types plus the test ones.</summary>
    public static ComponentRegistry Registry()
    {
        var registry = ComponentRegistry.CreateWithEngineTypes();
        registry.Register<Gauge>();
        registry.Register<Marker>();
        registry.Register<Wired>();
        return registry;
    }

    /// <summary>A layout file with one node "box" under the root "Panel", holding the given components.</summary>
    public static string Document(string components) =>
        $$$"""{"version": 1, "root": {"name": "Panel", "children": [{"name": "box", "components": [{{{components}}}]}]}}""";

    /// <summary>A UI root of a given size, for rect data to be measured against.</summary>
    public static Node UiParent(Vector2 size)
    {
        var parent = new Node("ui");
        var rect = parent.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        return parent;
    }
}

/// <summary>Writes the smallest real PNG files: an RGBA picture of one colour.</summary>
internal static class TestPng
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    public static byte[] Make(int width, int height)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR", header);

        var rows = new byte[height * (1 + (width * 4))];
        Array.Fill(rows, (byte)0xC0);
        for (var y = 0; y < height; y++)
        {
            rows[y * (1 + (width * 4))] = 0; // no filter
        }

        using (var compressed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            {
                zlib.Write(rows);
            }

            WriteChunk(file, "IDAT", compressed.ToArray());
        }

        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        file.Write(word);
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
