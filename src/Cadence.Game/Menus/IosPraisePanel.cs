using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Widgets;

using Cadence.Game.Sdk;

namespace Cadence.Game.Menus;

/// <summary>
/// The five-star rating prompt: the stars up to the one pressed light up, and four or five stars
/// send the player on to the store's review. Either way, or with "not now", the prompt goes.
/// </summary>
public sealed class IosPraisePanel : Component
{
    public const string BgPath = "Bg";
    public const string StarNodePath = "Bg/StarNode";
    public const string NotNowPath = "Bg/NotNow";

    /// <summary>The prompt's size on a landscape and on a portrait screen.</summary>
    public static readonly Vector2 LandscapeSize = new(840, 860);

    public static readonly Vector2 PortraitSize = new(840, 960);

    /// <summary>Stars above this index (four or five) go on to the review.</summary>
    public const int ReviewAbove = 2;

    public Node? starNode;

    /// <summary>The star with this child name under a star button is lit; the button's own picture is the empty slot.</summary>
    public const string LitPath = "On";

    public void OnStarBtnClick(int index)
    {
        if (starNode is not null)
        {
            for (var i = 0; i < starNode.ChildCount; i++)
            {
                LightStar(starNode.GetChild(i), i <= index);
            }
        }

        if (index > ReviewAbove)
        {
            NativeController.OpenReview();
        }

        Node.Destroy();
    }

    public void OnCloseBtnClick() => Node.Destroy();

    protected override void Awake()
    {
        var size = Runtime.Current.ScreenSize;
        Node.Find(BgPath)?.Rect?.SizeDelta = size.Y < size.X ? LandscapeSize : PortraitSize;
        starNode = Node.Find(StarNodePath);
        if (starNode is not null)
        {
            for (var i = 0; i < starNode.ChildCount; i++)
            {
                var index = i;
                starNode.GetChild(i).GetComponent<Button>()?.Clicked += () => OnStarBtnClick(index);
            }
        }

        Node.Find(NotNowPath)?.GetComponent<Button>()?.Clicked += OnCloseBtnClick;
    }

    private static void LightStar(Node star, bool lit) => star.Find(LitPath)?.SetActive(lit);
}
