using System.CommandLine;
using Cadence.Game.Frame.Tables;
using Cadence.Game.Menus;

namespace Cadence.Cli;

/// <summary><c>--language NAME</c>: the game's words in another language for one run, for trying a translation or taking its pictures.</summary>
internal static class LanguageOption
{
    public static Option<string?> Create() => new("--language")
    {
        Description = "The language of this run, by its name or code (English, Japanese, ja, pt-BR, ...); the player's saved choice is kept.",
        HelpName = "NAME",
    };

    /// <summary>Null when the language table beside the program has <paramref name="name"/> (or there is no table to ask); otherwise the line that says why not.</summary>
    public static string? Check(string? name, string tablesFolder)
    {
        if (name is null)
        {
            return null;
        }

        var file = Path.Combine(tablesFolder, GameTables.FileName(GameTables.DefaultLanguage));
        if (!File.Exists(file))
        {
            // Start-up reports a build without its tables in its own words.
            return null;
        }

        var table = TableReader.ReadFile<default_languageExcelData>(file);
        table.Init();
        return LanguageChoice.Resolve(table, name) is not null
            ? null
            : $"there is no language {name}; the languages are {string.Join(", ", table.items.Select(r => r.jsonName).Distinct())}, or their codes (en, ja, pt-BR, ...).";
    }
}
