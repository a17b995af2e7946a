using System.Text.Json;

namespace Cadence.Game.Frame.Tables;

/// <summary>
/// Reads the table files: UTF-8 JSON, one list of rows per file, each row an object with every
/// field of its table and no other. Comments and trailing commas are allowed, since people write
/// these files by hand. Anything else ends in a <see cref="TableDataException"/> that says where.
/// </summary>
public static class TableReader
{
    // Rows are flat, so anything nested deeper than a list of objects holding one more level is
    // already wrong; a small limit also keeps hostile input from going deep.
    private const int MaxDepth = 8;

    private const int QuotedLength = 40;

    /// <summary>
    /// The longest table file that is read. The game's tables are a few kilobytes; a file of this
    /// size is not one, and is refused before it is taken into memory.
    /// </summary>
    public const long MaxFileLength = 16 << 20;

    private static readonly JsonReaderOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>A table read from the file at <paramref name="path"/>; its rows are not indexed until <see cref="IExcelData.Init"/>.</summary>
    /// <exception cref="TableDataException">The file cannot be read, or is not a table of this kind.</exception>
    public static TTable ReadFile<TTable>(string path)
        where TTable : IExcelData, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileLength)
            {
                throw new TableDataException(name, null, null, $"is {length} bytes long, more than the {MaxFileLength} a table file can be; it is not read.");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TableDataException(name, null, null, $"cannot be read from \"{path}\" ({e.Message})", e);
        }

        return Parse<TTable>(bytes, name);
    }

    /// <summary>A table read from a file's text; its rows are not indexed until <see cref="IExcelData.Init"/>.</summary>
    /// <exception cref="TableDataException">The text is not a table of this kind.</exception>
    public static TTable Parse<TTable>(ReadOnlySpan<byte> utf8Json, string fileName)
        where TTable : IExcelData, new()
    {
        var table = new TTable();
        table.Load(utf8Json, fileName);
        return table;
    }

    internal static List<TRow> ReadRows<TRow>(ReadOnlySpan<byte> utf8Json, string fileName, TableSchema<TRow> schema)
        where TRow : ExcelItemBase, new()
    {
        ArgumentNullException.ThrowIfNull(fileName);
        using var document = ParseDocument(utf8Json, fileName);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Array)
        {
            throw new TableDataException(fileName, null, null, $"expected a list of rows ([ ... ]), found {Describe(root)}.");
        }

        var rows = new List<TRow>(root.GetArrayLength());
        var rowOfId = new Dictionary<int, int>();
        var index = 0;
        foreach (var element in root.EnumerateArray())
        {
            var row = ReadRow(element, fileName, index, schema);
            if (!rowOfId.TryAdd(row.id, index))
            {
                throw new TableDataException(fileName, index, "id", $"the id {row.id} is already used by row [{rowOfId[row.id]}].");
            }

            rows.Add(row);
            index++;
        }

        return rows;
    }

    private static JsonDocument ParseDocument(ReadOnlySpan<byte> utf8Json, string fileName)
    {
        // Editors on some systems start UTF-8 files with a byte order mark, which JSON itself does not allow.
        if (utf8Json.StartsWith("\uFEFF"u8))
        {
            utf8Json = utf8Json[3..];
        }

        var reader = new Utf8JsonReader(utf8Json, s_options);
        JsonDocument? document = null;
        try
        {
            document = JsonDocument.ParseValue(ref reader);

            // Only comments and white space may follow the list; the reader throws on anything else.
            reader.Read();
            return document;
        }
        catch (JsonException e)
        {
            document?.Dispose();
            var line = e.LineNumber is { } l ? l + 1 : 1;
            var column = e.BytePositionInLine is { } b ? b + 1 : 1;
            throw new TableDataException(fileName, null, null, $"is not well-formed JSON at line {line}, byte {column}: {WithoutPosition(e.Message)}", e);
        }
    }

    private static TRow ReadRow<TRow>(JsonElement element, string fileName, int index, TableSchema<TRow> schema)
        where TRow : ExcelItemBase, new()
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new TableDataException(fileName, index, null, $"expected a row ({{ \"id\": ... }}), found {Describe(element)}.");
        }

        var row = new TRow();
        var seen = new bool[schema.Fields.Count];
        foreach (var property in element.EnumerateObject())
        {
            var name = FieldName(property, fileName, index);
            var slot = schema.IndexOf(name);
            if (slot < 0)
            {
                var hint = schema.CaseInsensitiveMatch(name) is { } match ? $" (did you mean \"{match}\"?)" : "";
                throw new TableDataException(fileName, index, Shorten(name), $"is not a field of this table{hint}; its fields are {schema.Describe()}.");
            }

            if (seen[slot])
            {
                throw new TableDataException(fileName, index, name, "appears twice in the row.");
            }

            seen[slot] = true;
            var field = schema.Fields[slot];
            if (field.SetNumber is { } setNumber)
            {
                setNumber(row, ReadNumber(property.Value, fileName, index, name));
            }
            else
            {
                field.SetText!(row, ReadText(property.Value, fileName, index, name));
            }
        }

        for (var i = 0; i < seen.Length; i++)
        {
            if (!seen[i])
            {
                throw new TableDataException(fileName, index, schema.Fields[i].Name, "is missing; every row gives every field.");
            }
        }

        return row;
    }

    private static string FieldName(JsonProperty property, string fileName, int index)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException e)
        {
            throw new TableDataException(fileName, index, null, "a field name is not valid UTF-8 text.", e);
        }
    }

    private static int ReadNumber(JsonElement value, string fileName, int index, string field)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw new TableDataException(fileName, index, field, $"expected a whole number, found {Describe(value)}.");
        }

        if (!value.TryGetInt32(out var number))
        {
            throw new TableDataException(fileName, index, field, $"expected a whole number from {int.MinValue} to {int.MaxValue}, found {Describe(value)}.");
        }

        return number;
    }

    private static string ReadText(JsonElement value, string fileName, int index, string field)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new TableDataException(fileName, index, field, $"expected text in double quotes, found {Describe(value)}.");
        }

        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new TableDataException(fileName, index, field, "the text is not valid UTF-8 (or holds a broken \\u escape).", e);
        }
    }

    /// <summary>A short description of a value for an error: its kind and, for short scalars, the value itself.</summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => TryText(value) is { } text ? $"the text {Quote(text)}" : "text",
        JsonValueKind.Number => $"the number {Shorten(value.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string? TryText(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string Quote(string text) => $"\"{Shorten(text)}\"";

    private static string Shorten(string text) => text.Length <= QuotedLength ? text : string.Concat(text.AsSpan(0, QuotedLength), "…");

    // The JSON reader ends its messages with its own zero-based position, which we already gave one-based.
    private static string WithoutPosition(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }
}
