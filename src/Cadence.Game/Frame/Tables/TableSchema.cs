namespace Cadence.Game.Frame.Tables;

/// <summary>
/// The fields of one table's rows as its file spells them, each with how to store it in a row.
/// Every row has an "id" first; the other fields follow in the order the tables list them.
/// </summary>
internal sealed class TableSchema<TRow>
    where TRow : ExcelItemBase, new()
{
    private readonly List<TableField<TRow>> _fields = [];

    public TableSchema() => Number("id", static (row, value) => row.id = value);

    public IReadOnlyList<TableField<TRow>> Fields => _fields;

    public TableSchema<TRow> Number(string name, Action<TRow, int> set)
    {
        _fields.Add(new TableField<TRow>(name, set, null));
        return this;
    }

    public TableSchema<TRow> Text(string name, Action<TRow, string> set)
    {
        _fields.Add(new TableField<TRow>(name, null, set));
        return this;
    }

    /// <summary>Index of the field spelt exactly <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < _fields.Count; i++)
        {
            if (string.Equals(_fields[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The field that <paramref name="name"/> only misses by letter case, for a hint in the error.</summary>
    public string? CaseInsensitiveMatch(string name)
    {
        foreach (var field in _fields)
        {
            if (string.Equals(field.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return field.Name;
            }
        }

        return null;
    }

    public string Describe() => string.Join(", ", _fields.Select(f => $"\"{f.Name}\""));
}

/// <summary>One field of a row: a whole number when <see cref="SetNumber"/> is set, otherwise text.</summary>
internal sealed record TableField<TRow>(string Name, Action<TRow, int>? SetNumber, Action<TRow, string>? SetText);
