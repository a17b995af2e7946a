using Cadence.Content.Pictures.Game;
using Cadence.Content.Pictures.Loading;
using Cadence.Content.Pictures.Menu;
using Cadence.Content.Pictures.Notes;
using Cadence.Content.Pictures.Role;
using Cadence.Content.Pictures.Screens;
using Cadence.Content.Pictures.Tips;
using Cadence.Content.Pictures.UI;

namespace Cadence.Content.Pictures;

/// <summary>Every picture the builder makes. A new picture is one class and one line here.</summary>
internal static class PictureCatalog
{
    /// <summary>
    /// Every character the lettered pictures use, so that a font missing one fails the build. Only the
    /// brand name, the judgement words and digits are lettered: every other word a player reads is a
    /// text with a term, so that it follows the language.
    /// </summary>
    public const string LetteredText = TitleLogo.Word + "MissOKGoodGreatPerfect0123456789";

    public static IReadOnlyList<Picture> All { get; } =
    [
        new LoadingBackground(),
        new LoadingIcon(),
        new TitleLogo(),
        new LoadingPlate(),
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
        .. Level(),
        .. FigurePart.Every(),
        .. RolePortrait.Every(),
        .. NoteArt.Every(),
        .. ForbiddenNoteArt.Every(),
        new HitFlash(),
        .. Screens(),
        .. Menus(),
        new NoNetworkIcon(),
        new CoinIcon(),
    ];

    /// <summary>The level screen: stage, judgement words, hit shapes, countdown and the plates over the stage.</summary>
    private static IEnumerable<Picture> Level()
    {
        yield return new StageBackground();
        yield return new HitMarker();
        yield return ScorePlate.Score();
        yield return ScorePlate.Combo();
        yield return new RoundIconButton(AssetFolders.Game + "btn_pause.png", ButtonIcon.Pause, UiLook.Orange);
        for (var grade = 0; grade < JudgementWord.Words.Length; grade++)
        {
            yield return new JudgementWord(grade);
        }

        for (var kind = 1; kind <= 5; kind++)
        {
            yield return new HitShape(kind);
        }

        for (var digit = 3; digit >= 1; digit--)
        {
            yield return new CountdownDigit(digit);
        }
    }

    /// <summary>The windows over the level: results and leaderboard, pause and fail.</summary>
    private static IEnumerable<Picture> Screens()
    {
        yield return new WindowFrame();
        yield return new TitleRibbon();
        yield return new RoundIconButton(AssetFolders.Common + "btn_close.png", ButtonIcon.Close, UiLook.Pink);
        yield return new RoundIconButton(AssetFolders.Common + "btn_retry.png", ButtonIcon.Retry, UiLook.Cyan);
        yield return new RoundIconButton(AssetFolders.Common + "btn_left.png", ButtonIcon.Left, UiLook.Cyan, side: 90);
        yield return new RoundIconButton(AssetFolders.Common + "btn_right.png", ButtonIcon.Right, UiLook.Cyan, side: 90);
        foreach (var row in RankRow.Every())
        {
            yield return row;
        }

        for (var place = 1; place <= 3; place++)
        {
            yield return new RankMedal(place);
        }

        yield return new NewMark();
        yield return new FooterPlate();
        foreach (var mark in MarkIcon.Every())
        {
            yield return mark;
        }
    }

    /// <summary>The menus: the stage they stand on, the lists and their rows and cards, and their buttons.</summary>
    private static IEnumerable<Picture> Menus()
    {
        yield return new MenuBackground();
        yield return new MarqueeLights();
        foreach (var heading in MenuHeading.Every())
        {
            yield return heading;
        }

        yield return new ListFrame();
        foreach (var plate in SongRowPlate.Every())
        {
            yield return plate;
        }

        yield return new SongDisc();
        yield return new StarSlot();
        yield return new LockBadge();
        yield return new NamePlate();
        yield return new CardPlate();
        foreach (var ring in CardRing.Every())
        {
            yield return ring;
        }

        yield return new CheckBadge();
        yield return new PortraitSpot();
        foreach (var icon in MenuIconPicture.Every())
        {
            yield return icon;
        }

        yield return CandyButton.Warm();
        yield return new RoundIconButton(AssetFolders.Menu + "btn_set.png", ButtonIcon.Gear, UiLook.Violet);
        yield return new RoundIconButton(AssetFolders.Menu + "btn_rank.png", ButtonIcon.Trophy, UiLook.Gold);
    }
}
