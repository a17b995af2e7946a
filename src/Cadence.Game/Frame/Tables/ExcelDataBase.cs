namespace Cadence.Game.Frame.Tables;

/// <summary>
/// A configuration table: its rows in authoring order (the order lists show them in) and a map from
/// id to row for lookups. The map is only filled by <see cref="Init"/>.
/// </summary>
public abstract class ExcelDataBase<T> : IExcelData
    where T : ExcelItemBase, new()
{
    /// <summary>The rows as authored.</summary>
    public List<T> items = [];

    /// <summary>The rows by id, filled by <see cref="Init"/>.</summary>
    public Dictionary<int, T> itemDic = [];

    public int Count => items.Count;

    /// <summary>The fields of a row as the table files spell them.</summary>
    private protected abstract TableSchema<T> Schema { get; }

    public void Load(ReadOnlySpan<byte> utf8Json, string fileName) => items = TableReader.ReadRows(utf8Json, fileName, Schema);

    /// <summary>Empties the map, then adds every row under its id, in authoring order.</summary>
    /// <exception cref="TableDataException">Two rows share an id (rows set by hand; files are checked when read).</exception>
    public void Init()
    {
        itemDic.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var row = items[i];
            if (!itemDic.TryAdd(row.id, row))
            {
                throw new TableDataException(GetType().Name, i, "id", $"the id {row.id} is already used by row [{items.IndexOf(itemDic[row.id])}].");
            }
        }
    }

    /// <summary>The row with that id, or null when there is none.</summary>
    protected T? Find(int id) => itemDic.TryGetValue(id, out var row) ? row : null;
}
