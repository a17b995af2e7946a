namespace Cadence.Game.Frame.Tables;

/// <summary>A made-up opponent's display name for the leaderboards.</summary>
public sealed class Random_nameExcelItem : ExcelItemBase
{
    public string randomName = "";
}

/// <summary>The opponents' names; the leaderboard draws distinct ids from 1 to the number of rows, so the ids run without gaps.</summary>
public sealed class Random_nameExcelData : ExcelDataBase<Random_nameExcelItem>
{
    private static readonly TableSchema<Random_nameExcelItem> s_schema = new TableSchema<Random_nameExcelItem>()
        .Text("randomName", static (row, value) => row.randomName = value);

    private protected override TableSchema<Random_nameExcelItem> Schema => s_schema;

    public Random_nameExcelItem? GetRandom_nameExcelItem(int id) => Find(id);

    /// <summary>The name, or null for an unknown id.</summary>
    public string? GetRandomName(int id) => Find(id)?.randomName;
}
