using Cadence.Engine.Diagnostics;
using Cadence.Game.Frame;
using Cadence.Game.Frame.Tables;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Menus;

/// <summary>
/// A language asked for by name from outside the game (the command line): its table name
/// ("Japanese"), the name it shows ("日本語") or a culture code ("ja", "pt-BR", "zh-Hant").
/// </summary>
public static class LanguageChoice
{
    /// <summary>The table name of the language <paramref name="name"/> asks for among <paramref name="table"/>'s rows, or null.</summary>
    public static string? Resolve(default_languageExcelData table, string name)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(name);
        var wanted = name.Trim();
        foreach (var row in table.items)
        {
            if (string.Equals(row.jsonName, wanted, StringComparison.OrdinalIgnoreCase) || string.Equals(row.showName, wanted, StringComparison.OrdinalIgnoreCase))
            {
                return row.jsonName;
            }
        }

        var code = DeviceLanguage.CodeOf(wanted);
        return code == DeviceLanguage.Unknown ? null : table.GetJsonName(code + 1);
    }

    /// <summary>
    /// Makes <paramref name="name"/> the language of this run, as the settings window would, but
    /// leaves the saved choice alone: a command-line language is for the one run. False, with a
    /// logged line, when the table has no such language.
    /// </summary>
    public static bool ApplyForThisRun(string name)
    {
        var manager = CommonManager.Instance;
        var index = Resolve(manager.defaultLanguageConfig, name) is { } language ? manager.languageList.IndexOf(language) : -1;
        if (index < 0)
        {
            Log.Error($"Languages: there is no language \"{name}\" in the language table; the language stays {manager.languageList.ElementAtOrDefault(manager.languageIndex) ?? "unset"}.");
            return false;
        }

        manager.languageIndex = index;
        if (!GameText.Localizer.SetLanguage(manager.languageList[index]))
        {
            Log.Warning($"Languages: {manager.languageList[index]} has no term set in this build; its texts stay as they are.");
            return true;
        }

        Log.Info($"Languages: this run is in {manager.languageList[index]}, as asked; the saved choice stays as it was.");
        return true;
    }
}
