namespace Cadence.Engine.Storage;

/// <summary>
/// Every type a save file can hold: int, long, float, double, bool and string; lists and arrays of
/// those; and maps from int, long or string keys to those.
/// </summary>
internal static class ValueCodecs
{
    private static readonly Dictionary<Type, ValueCodec> s_byType = [];
    private static readonly Dictionary<string, ValueCodec> s_byTag = new(StringComparer.Ordinal);

    static ValueCodecs()
    {
        var text = new StringCodec();
        MapKeyCodec<int> intKey = new IntKeyCodec();
        MapKeyCodec<long> longKey = new LongKeyCodec();
        MapKeyCodec<string> stringKey = new StringKeyCodec(text);
        AddFamily(new IntCodec(), intKey, longKey, stringKey);
        AddFamily(new LongCodec(), intKey, longKey, stringKey);
        AddFamily(new FloatCodec(), intKey, longKey, stringKey);
        AddFamily(new DoubleCodec(), intKey, longKey, stringKey);
        AddFamily(new BoolCodec(), intKey, longKey, stringKey);
        AddFamily(text, intKey, longKey, stringKey);
    }

    /// <summary>The types a save file can hold.</summary>
    public static IReadOnlyCollection<Type> SupportedTypes => s_byType.Keys;

    /// <summary>The codec of <typeparamref name="T"/>, or null when a save file cannot hold it.</summary>
    public static ValueCodec<T>? For<T>()
        where T : notnull => Cache<T>.Codec;

    public static ValueCodec? ForTag(string tag) => s_byTag.GetValueOrDefault(tag);

    public static bool IsSupported(Type type) => s_byType.ContainsKey(type);

    private static void AddFamily<T>(ValueCodec<T> scalar, MapKeyCodec<int> intKey, MapKeyCodec<long> longKey, MapKeyCodec<string> stringKey)
        where T : notnull
    {
        Add(scalar);
        Add(new ListCodec<T>(scalar));
        Add(new ArrayCodec<T>(scalar));
        Add(new MapCodec<int, T>(intKey, scalar));
        Add(new MapCodec<long, T>(longKey, scalar));
        Add(new MapCodec<string, T>(stringKey, scalar));
    }

    private static void Add(ValueCodec codec)
    {
        s_byType.Add(codec.Type, codec);
        s_byTag.Add(codec.Tag, codec);
    }

    // One lookup per type for the life of the process; reads and writes after that are a field load.
    private static class Cache<T>
        where T : notnull
    {
        public static readonly ValueCodec<T>? Codec = s_byType.GetValueOrDefault(typeof(T)) as ValueCodec<T>;
    }
}
