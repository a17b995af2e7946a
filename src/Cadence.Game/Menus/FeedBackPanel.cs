using System.Globalization;
using System.Numerics;
using System.Text;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;
using Cadence.Game.Sdk;

namespace Cadence.Game.Menus;

/// <summary>
/// The feedback form: a category, the player's words (up to 240 characters, counted as they type)
/// and any of three ways to reach them. It is a plain layout over the tips layer, not a registered
/// panel, and it goes once its feedback is sent or the player turns back.
/// </summary>
public sealed class FeedBackPanel : Component
{
    /// <summary>The built-in layout the form is made from.</summary>
    public const string LayoutName = Assets.AssetPath.FeedbackPanel;

    /// <summary>What the player is told once the feedback has gone, or could not go.</summary>
    public const string SentTerm = "feedback.sent";

    public const string FailedTerm = "feedback.failed";

    public const string HorizontalRoot = "HorizontalRoot";
    public const string VerticalRoot = "VerticalRoot";

    public const string ReturnBtnPath = "Title/ReturnBtn";
    public const string ImproveTogglePath = "AdviceRoot/AdviceBan/ImproveToggle";
    public const string ComplainTogglePath = "AdviceRoot/AdviceBan/ComplainToggle";
    public const string OtherTogglePath = "AdviceRoot/AdviceBan/OtherToggle";
    public const string BugTogglePath = "AdviceRoot/AdviceBan/BugToggle";
    public const string AdviceInputPath = "AdviceRoot/AdviceInput";
    public const string CountTextPath = "AdviceRoot/CountText";
    public const string FacebookInputPath = "InfoRoot/FaceBook/InputField";
    public const string EmailInputPath = "InfoRoot/Email/InputField";
    public const string PhoneInputPath = "InfoRoot/Phone/InputField";
    public const string SubmitBtnPath = "SubmitBtn";

    /// <summary>The longest piece of feedback; the advice field's own limit, which the counter shows.</summary>
    public const int MaxAdviceLength = 240;

    /// <summary>The screen shape the form is drawn for; a squarer screen shrinks it to fit.</summary>
    public const float DesignAspect = 1.7777778f;

    /// <summary>The label colours of the chosen category and of the others.</summary>
    public static readonly Color checkColor = Color.FromBytes(255, 255, 255, 255);

    public static readonly Color normalColor = Color.FromBytes(84, 142, 255, 255);

    public Button? returnBtn;
    public Toggle? improveToggle;
    public Toggle? complainToggle;
    public Toggle? otherToggle;
    public Toggle? bugToggle;
    public Text? improveText;
    public Text? complainText;
    public Text? otherText;
    public Text? bugText;
    public InputField? adviceInput;
    public Text? countText;
    public InputField? facebookInput;
    public InputField? emailInput;
    public InputField? phoneInput;
    public Button? submitBtn;

    /// <summary>The chosen category: 1 improvement, 2 complaint, 3 other, 4 bug.</summary>
    public int toggleType = 1;

    /// <summary>The layout variant in use: <see cref="HorizontalRoot"/> or <see cref="VerticalRoot"/>.</summary>
    public Node? root;

    /// <summary>Whether the feedback has been handed to the upload; a second press sends nothing more.</summary>
    public bool IsSending { get; private set; }

    /// <summary>The contact string sent with the feedback, from whichever contact fields are filled in.</summary>
    public static string ContactString(string facebook, string email, string phone)
    {
        var contact = new StringBuilder();
        Append(contact, facebook, "(Facebook)");
        Append(contact, email, "(Email)");
        Append(contact, phone, "(Phone)");
        return contact.ToString();

        static void Append(StringBuilder into, string text, string tag)
        {
            if (!string.IsNullOrEmpty(text))
            {
                into.Append(text).Append(tag);
            }
        }
    }

    /// <summary>Makes the form from its built-in layout under "CanvasRoot/CanvasTips"; null (logged) when this build has no such layout.</summary>
    public static FeedBackPanel? Create()
    {
        var runtime = Runtime.Current;
        var tips = runtime.Scene.FindObjectOfType<CanvasRootMarker>()?.Node.Find(nameof(PanelOrder.CanvasTips));
        if (tips is null)
        {
            Log.Error($"{LayoutName}: the scene has no \"{PanelController.CanvasRootName}/{nameof(PanelOrder.CanvasTips)}\" to put the form on.");
            return null;
        }

        if (!runtime.BuiltIns.Contains(LayoutName) || runtime.BuiltIns.Load<ILayout>(LayoutName) is not { } layout)
        {
            Log.Error($"{LayoutName}: the built-in layout \"{LayoutName}\" is not part of this build, so the feedback form cannot open.");
            return null;
        }

        var node = layout.Instantiate(tips);
        node.Rect?.StretchToParent();
        return node.GetComponent<FeedBackPanel>() ?? node.AddComponent<FeedBackPanel>();
    }

    public void OnAdviceChanged(string text) => countText?.Content = text.Length.ToString(CultureInfo.InvariantCulture) + "/" + MaxAdviceLength.ToString(CultureInfo.InvariantCulture);

    /// <summary>A category toggle was turned on or off; only turning one on changes the category.</summary>
    public void OnToggleChanged(int type, bool isOn)
    {
        if (!isOn)
        {
            return;
        }

        toggleType = type;
        var labels = Labels();
        for (var i = 0; i < labels.Length; i++)
        {
            labels[i]?.Color = i + 1 == type ? checkColor : normalColor;
        }
    }

    /// <summary>Sends the feedback with the contact string; blank feedback sends nothing. The form goes when the upload is over, whatever its outcome.</summary>
    public void OnSubmitBtnClick()
    {
        var advice = adviceInput?.Value ?? "";
        if (string.IsNullOrWhiteSpace(advice) || IsSending)
        {
            return;
        }

        IsSending = true;
        var contact = ContactString(facebookInput?.Value ?? "", emailInput?.Value ?? "", phoneInput?.Value ?? "");
        FeedbackUpload.Current.Upload(toggleType, contact, advice, (success, _) =>
        {
            Toast.Tell(() => GameText.Get(success ? SentTerm : FailedTerm));
            Close();
        });
    }

    public void OnReturnBtnClick() => Close();

    protected override void Awake()
    {
        PickRoot();
        if (root is null)
        {
            Log.Error($"{LayoutName}: the layout has neither \"{HorizontalRoot}\" nor \"{VerticalRoot}\".");
            return;
        }

        returnBtn = Find<Button>(ReturnBtnPath);
        improveToggle = Find<Toggle>(ImproveTogglePath);
        complainToggle = Find<Toggle>(ComplainTogglePath);
        otherToggle = Find<Toggle>(OtherTogglePath);
        bugToggle = Find<Toggle>(BugTogglePath);
        improveText = Find<Text>(ImproveTogglePath + "/Label");
        complainText = Find<Text>(ComplainTogglePath + "/Label");
        otherText = Find<Text>(OtherTogglePath + "/Label");
        bugText = Find<Text>(BugTogglePath + "/Label");
        adviceInput = Find<InputField>(AdviceInputPath);
        countText = Find<Text>(CountTextPath);
        facebookInput = Find<InputField>(FacebookInputPath);
        emailInput = Find<InputField>(EmailInputPath);
        phoneInput = Find<InputField>(PhoneInputPath);
        submitBtn = Find<Button>(SubmitBtnPath);

        returnBtn?.Clicked += OnReturnBtnClick;
        submitBtn?.Clicked += OnSubmitBtnClick;
        adviceInput?.ValueChanged += OnAdviceChanged;
        adviceInput?.CharacterLimit = MaxAdviceLength;
        Toggle?[] toggles = [improveToggle, complainToggle, otherToggle, bugToggle];
        for (var i = 0; i < toggles.Length; i++)
        {
            var type = i + 1;
            toggles[i]?.ValueChanged += isOn => OnToggleChanged(type, isOn);
        }

        countText?.Content = "0/" + MaxAdviceLength.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start() => AnalyticsController.GameBtnClickEvent("feedback");

    private Text?[] Labels() => [improveText, complainText, otherText, bugText];

    private void PickRoot()
    {
        var size = Runtime.Current.ScreenSize;
        var landscape = size.Y < size.X;
        var horizontal = Node.Find(HorizontalRoot);
        var vertical = Node.Find(VerticalRoot);
        root = landscape ? horizontal : vertical;
        (landscape ? vertical : horizontal)?.SetActive(false);
        if (root is null)
        {
            return;
        }

        var ratio = landscape ? size.X / size.Y : size.Y / size.X;
        if (ratio < DesignAspect)
        {
            var scale = ratio / DesignAspect;
            root.LocalScale = new Vector3(scale, scale, scale);
        }

        root.SetActive(true);
    }

    private T? Find<T>(string path)
        where T : Component
    {
        var found = root?.Find(path)?.GetComponent<T>();
        if (found is null)
        {
            Log.Error($"{LayoutName}: the layout has no {typeof(T).Name} at \"{root?.Name}/{path}\".");
        }

        return found;
    }

    private void Close()
    {
        if (!Node.IsDestroyed && !Node.IsDestroying)
        {
            Node.Destroy();
        }
    }
}
