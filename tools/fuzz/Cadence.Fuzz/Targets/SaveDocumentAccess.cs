using System.Linq.Expressions;
using System.Reflection;
using Cadence.Engine;

namespace Cadence.Fuzz.Targets;

/// <summary>
/// The document reader and writer behind save files and the preference store. They are internal to
/// the engine, which this tool does not get to see into, so they are bound once by reflection and
/// called through compiled delegates at full speed.
/// </summary>
internal sealed class SaveDocumentAccess
{
    private readonly Func<ReadOnlyMemory<byte>, string, object> _read;
    private readonly Func<string, object, byte[]> _write;

    public SaveDocumentAccess()
    {
        var document = typeof(SaveFile).Assembly.GetType("Cadence.Engine.Storage.SaveDocument", throwOnError: true)!;
        var read = document.GetMethod("Read", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new MissingMethodException(document.FullName, "Read");
        var write = document.GetMethod("Write", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new MissingMethodException(document.FullName, "Write");

        var bytes = Expression.Parameter(typeof(ReadOnlyMemory<byte>), "bytes");
        var format = Expression.Parameter(typeof(string), "format");
        _read = Expression.Lambda<Func<ReadOnlyMemory<byte>, string, object>>(Expression.Call(read, bytes, format), bytes, format).Compile();

        var entries = Expression.Parameter(typeof(object), "entries");
        var entriesType = write.GetParameters()[1].ParameterType;
        _write = Expression.Lambda<Func<string, object, byte[]>>(
            Expression.Call(write, format, Expression.Convert(entries, entriesType), Expression.Constant(true)), format, entries).Compile();
    }

    /// <summary>The entries of a document; a <see cref="FormatException"/> for anything it refuses.</summary>
    public object Read(ReadOnlyMemory<byte> bytes, string format) => _read(bytes, format);

    public byte[] Write(string format, object entries) => _write(format, entries);
}
