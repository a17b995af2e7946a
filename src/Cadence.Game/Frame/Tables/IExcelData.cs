namespace Cadence.Game.Frame.Tables;

/// <summary>What start-up needs of any configuration table, whatever its row type.</summary>
public interface IExcelData
{
    /// <summary>Number of rows as authored.</summary>
    int Count { get; }

    /// <summary>Replaces the rows with those of a table file's text (UTF-8 JSON).</summary>
    /// <param name="fileName">Named in every error, so an author knows which file to open.</param>
    /// <exception cref="TableDataException">The text is not a well-formed table of this kind.</exception>
    void Load(ReadOnlySpan<byte> utf8Json, string fileName);

    /// <summary>Indexes the rows by id, so lookups answer without walking the list.</summary>
    void Init();
}
