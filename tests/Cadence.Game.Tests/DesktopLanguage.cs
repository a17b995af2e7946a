using System.Globalization;
using System.Runtime.CompilerServices;

namespace Cadence.Game.Tests;

internal static class DesktopLanguage
{
    /// <summary>
    /// The game starts in the desktop's language, and a machine without one set (LANG=C) gets the
    /// game's first-start fallback, Chinese; these tests read English words, so their desktop speaks
    /// English. Tests of the language choice give the desktop's language themselves.
    /// </summary>
    [ModuleInitializer]
    internal static void SpeakEnglish() => CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.GetCultureInfo("en-US");
}
