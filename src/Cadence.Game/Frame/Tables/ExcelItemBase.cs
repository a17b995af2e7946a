namespace Cadence.Game.Frame.Tables;

/// <summary>One row of a configuration table; every row is known by its integer id.</summary>
public abstract class ExcelItemBase
{
    public int id;
}
