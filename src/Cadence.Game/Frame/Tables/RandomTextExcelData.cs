namespace Cadence.Game.Frame.Tables;

/// <summary>A line of filler text.</summary>
public sealed class RandomTextExcelItem : ExcelItemBase
{
    public string randomText = "";
}

/// <summary>Filler lines in the same shape as the other tables; the game ships no such file and does not load one.</summary>
public sealed class RandomTextExcelData : ExcelDataBase<RandomTextExcelItem>
{
    private static readonly TableSchema<RandomTextExcelItem> s_schema = new TableSchema<RandomTextExcelItem>()
        .Text("randomText", static (row, value) => row.randomText = value);

    private protected override TableSchema<RandomTextExcelItem> Schema => s_schema;

    public RandomTextExcelItem? GetRandomTextExcelItem(int id) => Find(id);

    /// <summary>The line, or null for an unknown id.</summary>
    public string? GetRandomText(int id) => Find(id)?.randomText;
}
