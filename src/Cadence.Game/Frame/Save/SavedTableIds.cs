using System.Globalization;
using System.Text;
using Cadence.Engine.Diagnostics;
using Cadence.Game.Frame.Tables;

namespace Cadence.Game.Frame;

/// <summary>
/// Checks saved ids against the table they name. The save file is read back as it was written, so
/// a value that no row has (a flipped bit, a save from another build, a hand edit) would otherwise
/// reach every lookup that builds a path from it, frame after frame. A chosen id falls back, list
/// entries and map keys of unknown ids are dropped and the rest kept; each saved key found wrong is
/// logged in one line. An empty table (one that failed to load, and said so) checks nothing, so a
/// broken build never throws away the player's progress.
/// </summary>
public static class SavedTableIds
{
    /// <summary>At most this many of the dropped ids are named in the log line.</summary>
    public const int NamedInLog = 8;

    /// <summary><paramref name="saved"/> when the table has it, else <paramref name="fallback"/> (or the table's first row when that is missing too).</summary>
    public static int Chosen<TRow>(ExcelDataBase<TRow> table, int saved, int fallback, string key, string noun)
        where TRow : ExcelItemBase, new()
    {
        ArgumentNullException.ThrowIfNull(table);
        if (table.Count == 0 || table.itemDic.ContainsKey(saved))
        {
            return saved;
        }

        var chosen = table.itemDic.ContainsKey(fallback) ? fallback : table.items[0].id;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Save: \"{key}\" is {saved}, which is no {noun} of this build; {noun} {chosen} is chosen instead."));
        return chosen;
    }

    /// <summary>The entries of <paramref name="saved"/> the table has, in their order (repeats kept); the same list when all are known.</summary>
    public static List<int> Known<TRow>(ExcelDataBase<TRow> table, List<int> saved, string key, string noun)
        where TRow : ExcelItemBase, new()
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(saved);
        if (table.Count == 0 || saved.TrueForAll(table.itemDic.ContainsKey))
        {
            return saved;
        }

        var kept = saved.FindAll(table.itemDic.ContainsKey);
        var dropped = saved.FindAll(id => !table.itemDic.ContainsKey(id));
        Log.Warning($"Save: \"{key}\" holds {Ids(dropped)} that {(dropped.Count == 1 ? "is" : "are")} no {noun} of this build; dropped, the other {kept.Count} kept.");
        return kept;
    }

    /// <summary>The entries of <paramref name="saved"/> whose key the table has; the same map when all are known.</summary>
    public static Dictionary<int, int> KnownKeys<TRow>(ExcelDataBase<TRow> table, Dictionary<int, int> saved, string key, string noun)
        where TRow : ExcelItemBase, new()
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(saved);
        if (table.Count == 0 || saved.Keys.All(table.itemDic.ContainsKey))
        {
            return saved;
        }

        var dropped = saved.Keys.Where(id => !table.itemDic.ContainsKey(id)).Order().ToList();
        foreach (var id in dropped)
        {
            saved.Remove(id);
        }

        Log.Warning($"Save: \"{key}\" holds entries for {Ids(dropped)} that {(dropped.Count == 1 ? "is" : "are")} no {noun} of this build; dropped, the other {saved.Count} kept.");
        return saved;
    }

    /// <summary>An index into a list of <paramref name="count"/>: <paramref name="saved"/> when it is one, else <paramref name="fallback"/>.</summary>
    public static int Index(int saved, int count, int fallback, string key, string noun)
    {
        if (saved >= 0 && saved < count)
        {
            return saved;
        }

        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Save: \"{key}\" is {saved}, which is no {noun} of the {count} of this build; {noun} {fallback} is chosen instead."));
        return fallback;
    }

    private static string Ids(List<int> ids)
    {
        var text = new StringBuilder(ids.Count == 1 ? "the id " : "the ids ");
        for (var i = 0; i < ids.Count && i < NamedInLog; i++)
        {
            text.Append(i == 0 ? "" : ", ").Append(ids[i].ToString(CultureInfo.InvariantCulture));
        }

        if (ids.Count > NamedInLog)
        {
            text.Append(CultureInfo.InvariantCulture, $" and {ids.Count - NamedInLog} more");
        }

        return text.ToString();
    }
}
