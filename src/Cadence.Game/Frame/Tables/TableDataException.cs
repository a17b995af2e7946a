namespace Cadence.Game.Frame.Tables;

/// <summary>
/// A table file that cannot be read as its table: the message names the file and, where it can,
/// the row (by its index in the file's list, from 0) and the field, so the author can go straight to it.
/// </summary>
public sealed class TableDataException : Exception
{
    public TableDataException()
        : this("table", null, null, "the data is not a table.")
    {
    }

    public TableDataException(string message)
        : this("table", null, null, message)
    {
    }

    public TableDataException(string message, Exception innerException)
        : this("table", null, null, message, innerException)
    {
    }

    public TableDataException(string file, int? row, string? field, string problem, Exception? innerException = null)
        : base(Describe(file, row, field, problem), innerException)
    {
        File = file;
        Row = row;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file (or table) at fault.</summary>
    public string File { get; }

    /// <summary>Index of the row at fault in the file's list, from 0; null when the file as a whole is at fault.</summary>
    public int? Row { get; }

    /// <summary>The field at fault, as the file spells it; null when the row as a whole is at fault.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }

    private static string Describe(string file, int? row, string? field, string problem) => (row, field) switch
    {
        (null, _) => $"{file}: {problem}",
        (_, null) => $"{file}: row [{row}]: {problem}",
        _ => $"{file}: row [{row}], field \"{field}\": {problem}",
    };
}
