using System.Text;
using Cadence.Game.Frame.Tables;

namespace Cadence.Testing;

/// <summary>The table files as authored in the repository, and small helpers to make tables from text.</summary>
public static class RepoTables
{
    private static readonly Lazy<string> s_folder = new(Locate);

    /// <summary>content/Tables of the repository these tests were built from.</summary>
    public static string Folder => s_folder.Value;

    public static string PathOf(string table) => Path.Combine(Folder, GameTables.FileName(table));

    public static TTable Read<TTable>(string table)
        where TTable : IExcelData, new()
    {
        var loaded = TableReader.ReadFile<TTable>(PathOf(table));
        loaded.Init();
        return loaded;
    }

    /// <summary>A table from JSON text, indexed.</summary>
    public static TTable FromJson<TTable>(string json, string fileName = "test.json")
        where TTable : IExcelData, new()
    {
        var table = TableReader.Parse<TTable>(Encoding.UTF8.GetBytes(json), fileName);
        table.Init();
        return table;
    }

    private static string Locate()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Cadence.slnx")))
            {
                return Path.Combine(directory.FullName, "content", GameTables.FolderName);
            }
        }

        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Cadence.slnx.");
    }
}
