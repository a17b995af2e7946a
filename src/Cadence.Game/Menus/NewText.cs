using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Game.Menus;

/// <summary>
/// The text widget our layouts use: the engine's text with a best fit of its own. With best fit on,
/// it tries every font size from the largest down and keeps the first at which the whole text shows
/// in its rectangle, falling back to the smallest; it also remembers how many lines the text took.
/// </summary>
public class NewText : Text
{
    /// <summary>Lines of the last layout of the text.</summary>
    public int VisibleLines { get; private set; }

    protected override void OnPopulateLayout()
    {
        _UseFitSettings();
        VisibleLines = CachedTextGenerator.LineCount;
    }

    /// <summary>
    /// Lays the text out for the rectangle's size, with the engine's own best fit switched off so
    /// that each try is one plain layout. Sizes go largest first: a text that fits costs one layout.
    /// </summary>
    private void _UseFitSettings()
    {
        var settings = GetGenerationSettings(RectTransform.Rect.Size) with { ResizeTextForBestFit = false };
        var generator = CachedTextGenerator;
        if (!ResizeTextForBestFit)
        {
            generator.Populate(Content, settings);
            return;
        }

        // Limits the wrong way round leave nothing to try, and nothing from an earlier layout is kept on screen.
        if (settings.ResizeTextMaxSize < settings.ResizeTextMinSize)
        {
            generator.Clear();
            return;
        }

        for (var size = settings.ResizeTextMaxSize; size >= settings.ResizeTextMinSize; size--)
        {
            generator.Populate(Content, settings with { FontSize = size });
            if (generator.CharacterCountVisible == generator.CharacterCount)
            {
                return;
            }
        }
    }
}
