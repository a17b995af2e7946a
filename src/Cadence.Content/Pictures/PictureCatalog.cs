using Cadence.Content.Pictures.Loading;
using Cadence.Content.Pictures.UI;

namespace Cadence.Content.Pictures;

/// <summary>Every picture the builder makes. A new picture is one class and one line here.</summary>
internal static class PictureCatalog
{
    /// <summary>Every character the lettered pictures use, so that a font missing one fails the build.</summary>
    public const string LetteredText = TitleLogo.Word + LoadingLabel.Word;

    public static IReadOnlyList<Picture> All { get; } =
    [
        new LoadingBackground(),
        new LoadingIcon(),
        new TitleLogo(),
        new LoadingLabel(),
        new LoadingSpinner(),
        new PanelFrame(),
        CandyButton.Primary(),
        CandyButton.Secondary(),
        new RoundButton(),
        new SliderTrack(),
        new SliderFill(),
        new SliderHandle(),
        new ToggleBox(),
        new ToggleCheck(),
        new InputFieldFrame(),
        new ScrollViewFrame(),
        new ScrollbarHandle(),
        new WhiteSquare(),
        new SoftShadow(),
        new StarIcon(),
    ];
}
