using Cadence.Engine;
using Cadence.Engine.Input;
using Cadence.Engine.Mathematics;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using UiText = Cadence.Engine.UI.Text;

namespace Cadence.Game.Menus;

/// <summary>
/// The controls page of the settings: the player's tap and pause keys, full screen or a window.
/// A key slot clicked waits for the next key; Esc gives up waiting (and otherwise closes the page),
/// a key another slot holds is refused with that slot named, and Reset brings back the settings
/// file's keys. The words in the layout follow the language by themselves; the key names and the
/// line under the keys are written here, again whenever the language changes.
/// </summary>
public sealed class ControlsPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Set/ControlsPanel.prefab";

    public const string StatusPath = "bg/status";
    public const string FullscreenPath = "bg/display/fullscreen";
    public const string ResetButtonPath = "bg/resetBtn";
    public const string BackButtonPath = "bg/backBtn";
    public const string CloseButtonPath = "bg/closeBtn";

    private static readonly Key[] s_keys = Enum.GetValues<Key>();
    private static readonly Color s_waitingTint = new(1f, 0.78f, 0.45f);

    private readonly Button?[] _slots = new Button?[KeyBindings.Slots.Count];
    private readonly UiText?[] _slotLabels = new UiText?[KeyBindings.Slots.Count];
    private Action<Engine.Localization.TermSet>? _onLanguage;
    private UiText? _status;
    private Toggle? _fullscreen;
    private long _waitingSince;
    private long _cancelledFrame = -1;

    // What the line under the keys says, kept so a language change can say it again.
    private Func<string> _statusText = static () => GameText.Get("controls.hint");

    /// <summary>The slot waiting for a key, or null.</summary>
    public KeySlot? Waiting { get; private set; }

    /// <summary>The line under the keys as shown.</summary>
    public string StatusLine => _status?.Content ?? "";

    /// <summary>The node path of a slot's button.</summary>
    public static string SlotPath(KeySlot slot) => slot switch
    {
        KeySlot.Tap1 => "bg/keys/tap1/slot",
        KeySlot.Tap2 => "bg/keys/tap2/slot",
        KeySlot.Tap3 => "bg/keys/tap3/slot",
        _ => "bg/keys/pause/slot",
    };

    private static KeyBindings Keys => KeyBindings.Current;

    public override void OnInit()
    {
        PanelPath = LayoutPath;
        panelOrder = PanelOrder.CanvasWindows;
    }

    public override void Inited()
    {
        base.Inited();
        foreach (var slot in KeyBindings.Slots)
        {
            var button = this.FindInLayout<Button>(SlotPath(slot));
            _slots[(int)slot] = button;
            _slotLabels[(int)slot] = this.FindInLayout<UiText>(SlotPath(slot) + "/label");
            button?.Clicked += () => BeginWaiting(slot);
        }

        _status = this.FindInLayout<UiText>(StatusPath);
        _fullscreen = this.FindInLayout<Toggle>(FullscreenPath);
        _fullscreen?.ValueChanged += OnFullscreenChanged;
        this.FindInLayout<Button>(ResetButtonPath)?.Clicked += ResetKeys;
        this.FindInLayout<Button>(BackButtonPath)?.Clicked += Back;
        this.FindInLayout<Button>(CloseButtonPath)?.Clicked += Back;
    }

    public override void OnShow(object?[] para)
    {
        StopWaiting();
        _statusText = static () => GameText.Get("controls.hint");
        if (_onLanguage is null)
        {
            _onLanguage = _ => Refresh();
            GameText.Localizer.LanguageChanged += _onLanguage;
        }

        Refresh();
    }

    public override void OnClosed() => StopListening();

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    /// <summary>Esc: stops waiting for a key when a slot waits, closes the page otherwise.</summary>
    public override void OnBackKey()
    {
        if (Waiting is not null || _cancelledFrame == Time.FrameCount)
        {
            CancelWaiting();
            return;
        }

        Back();
    }

    /// <summary>Makes <paramref name="slot"/> wait for the next key; another slot waiting gives up.</summary>
    public void BeginWaiting(KeySlot slot)
    {
        AudioManager.Instance.Play(AudioName.button);
        StopWaiting();
        Waiting = slot;
        _waitingSince = Time.FrameCount;
        _statusText = () => GameText.Format("controls.listening", GameText.Get(KeyNames.SlotTerm(slot)));
        Refresh();
    }

    /// <summary>Gives up waiting; the slot keeps its key.</summary>
    public void CancelWaiting()
    {
        if (Waiting is null)
        {
            return;
        }

        _cancelledFrame = Time.FrameCount;
        StopWaiting();
        _statusText = static () => GameText.Get("controls.hint");
        Refresh();
    }

    /// <summary>Takes <paramref name="key"/> for the waiting slot, as a key press does; Esc gives up instead.</summary>
    public void Press(Key key)
    {
        if (Waiting is not { } slot)
        {
            return;
        }

        if (key == Key.Escape)
        {
            CancelWaiting();
            return;
        }

        var result = Keys.TryBind(slot, key);
        var slotName = KeyNames.SlotTerm(slot);
        switch (result.Outcome)
        {
            case BindOutcome.Bound:
            case BindOutcome.Unchanged:
                StopWaiting();
                _statusText = () => GameText.Format("controls.bound", GameText.Get(slotName), KeyNames.Describe(key));
                break;
            case BindOutcome.Taken:
                // The slot keeps waiting, so the player can go straight on to another key.
                var holder = KeyNames.SlotTerm(result.Holder!.Value);
                _statusText = () => GameText.Format("controls.taken", KeyNames.Describe(key), GameText.Get(holder));
                break;
            default:
                _statusText = () => GameText.Format("controls.reserved", KeyNames.Describe(key));
                break;
        }

        Refresh();
    }

    /// <summary>The settings file's keys back in every slot.</summary>
    public void ResetKeys()
    {
        AudioManager.Instance.Play(AudioName.button);
        StopWaiting();
        Keys.Reset();
        _statusText = static () => GameText.Get("controls.resetDone");
        Refresh();
    }

    protected override void Update()
    {
        // F11 switches the window without this page; the box shows what the window is.
        if (_fullscreen is not null && _fullscreen.IsOn != Application.Window.IsFullscreen)
        {
            _fullscreen.SetIsOnWithoutNotify(Application.Window.IsFullscreen);
        }

        // The key that goes down in the frame of the click is not the answer to it.
        if (Waiting is null || _waitingSince >= Time.FrameCount)
        {
            return;
        }

        foreach (var key in s_keys)
        {
            if (key != Key.None && GameInput.GetKeyDown(key))
            {
                Press(key);
                return;
            }
        }
    }

    private void OnFullscreenChanged(bool on)
    {
        AudioManager.Instance.Play(AudioName.button);
        WindowChoices.Current.SetFullscreen(on);
    }

    private void Back()
    {
        AudioManager.Instance.Play(AudioName.button);
        StopWaiting();
        Close();
    }

    private void StopWaiting() => Waiting = null;

    private void StopListening()
    {
        StopWaiting();
        if (_onLanguage is not null)
        {
            GameText.Localizer.LanguageChanged -= _onLanguage;
            _onLanguage = null;
        }
    }

    private void Refresh()
    {
        var keys = Keys;
        foreach (var slot in KeyBindings.Slots)
        {
            var waiting = Waiting == slot;
            _slotLabels[(int)slot]?.Content = waiting ? GameText.Get("controls.pressKey") : KeyNames.Describe(keys[slot]);
            if (_slots[(int)slot]?.Node.GetComponent<Image>() is { } image)
            {
                image.Color = waiting ? s_waitingTint : Color.White;
            }
        }

        _status?.Content = _statusText();
        _fullscreen?.SetIsOnWithoutNotify(Application.Window.IsFullscreen);
    }
}
