using Cadence.Engine.Diagnostics;
using Cadence.Engine.Localization;
using Cadence.Engine.Scenes;
using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

public sealed partial class CommonManager
{
    /// <summary>The language the list falls back to on a first start whose device language has no row.</summary>
    public const string FallbackLanguage = "Chinese (Simplified)";

    /// <summary>Term-set names of the selectable languages, in table order, each once.</summary>
    public List<string> languageList = [];

    /// <summary>The languages' names as the list shows them, matching <see cref="languageList"/>.</summary>
    public List<string> languageNameList = [];

    /// <summary>Index of the player's language in both lists.</summary>
    public int languageIndex;

    /// <summary>
    /// Builds the language lists from the table and picks the player's language: the saved one, or on
    /// a first start the device's, else Chinese (Simplified), else the first. The choice is saved at
    /// once; it is applied when a term set of that language ships, and otherwise listed but not applied.
    /// </summary>
    public void InitLanguage()
    {
        var localizer = Localizer.Of(Runtime.Current);
        localizer.SetSources(GameTermSets.Load);
        localizer.FallbackLanguage = "English";

        languageList = [];
        languageNameList = [];
        var fallback = 0;
        foreach (var row in defaultLanguageConfig.items)
        {
            if (languageList.Contains(row.jsonName))
            {
                continue;
            }

            languageList.Add(row.jsonName);
            languageNameList.Add(row.showName);
            if (row.jsonName == FallbackLanguage)
            {
                fallback = languageList.Count - 1;
            }
        }

        var culture = Runtime.Current.Platform.Device.Language;
        var device = defaultLanguageConfig.GetJsonName(DeviceLanguage.CodeOf(culture) + 1);
        if (device is not null && languageList.IndexOf(device) is var at and >= 0)
        {
            fallback = at;
        }

        var save = LocalDataManager.Instance;
        // A save from a build with a longer table, or a damaged one: the index may name no language.
        languageIndex = save.ReadGlobleData(GameSaveClass.SaveLanguage, fallback);
        if (languageList.Count > 0)
        {
            languageIndex = SavedTableIds.Index(languageIndex, languageList.Count, fallback, GameSaveClass.SaveLanguage, "language");
        }

        save.SaveGlobleData(GameSaveClass.SaveLanguage, languageIndex);
        if (languageList.Count == 0)
        {
            Log.Warning("Language: the language table is empty; every text stays as its screen was drawn.");
            return;
        }

        var language = languageList[languageIndex];
        var desktop = culture.Length > 0 ? culture : "not set";
        Log.Info(Apply(language)
            ? $"Language: {language} (the desktop's: {desktop})."
            : $"Language: {language} (the desktop's: {desktop}), which has no term set; the texts stay in {localizer.CurrentLanguage ?? localizer.FallbackLanguage}.");
    }

    /// <summary>The player picked the language at <paramref name="index"/>: applied when it ships, saved either way.</summary>
    public void ChangeLanguage(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, languageList.Count);
        languageIndex = index;
        Apply(languageList[index]);
        LocalDataManager.Instance.SaveGlobleData(GameSaveClass.SaveLanguage, index);
    }

    private static bool Apply(string language)
    {
        var localizer = Localizer.Of(Runtime.Current);
        return localizer.HasLanguage(language, ignoreRegion: true, skipDisabled: true) && localizer.SetLanguage(language);
    }
}
