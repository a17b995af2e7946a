namespace Cadence.Game.Frame.Tables;

/// <summary>A playable character. Its icon, figure and note art are named after its id.</summary>
public sealed class characterExcelItem : ExcelItemBase
{
    /// <summary>Unlock rule: 0 free, 1 by watching a rewarded video, 2 by the row's unlock button at no cost.</summary>
    public int unlock_type;
}

/// <summary>The characters, in the order of the character lists.</summary>
public sealed class characterExcelData : ExcelDataBase<characterExcelItem>
{
    private static readonly TableSchema<characterExcelItem> s_schema = new TableSchema<characterExcelItem>()
        .Number("unlock_type", static (row, value) => row.unlock_type = value);

    private protected override TableSchema<characterExcelItem> Schema => s_schema;

    public characterExcelItem? GetcharacterExcelItem(int id) => Find(id);

    /// <summary>The unlock rule, or 0 for an unknown id.</summary>
    public int GetUnlock_type(int id) => Find(id)?.unlock_type ?? 0;
}
