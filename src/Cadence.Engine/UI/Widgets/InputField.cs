using System.Numerics;
using System.Text;
using Cadence.Engine.Input;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI.Widgets;

/// <summary>
/// Lets the player edit the string a <see cref="Text"/> shows. While focused it reads the frame's
/// keyboard events in the order they came: typed characters (filtered by <see cref="ContentType"/>
/// and held to <see cref="CharacterLimit"/>), Backspace and Delete, Left, Right, Home and End for the
/// caret, Enter (ends the edit, or starts a new line in a multi-line field), Escape (ends the edit and
/// keeps the text) and Ctrl+V (pastes the clipboard through the same filter). One field has focus at
/// a time; focusing another ends the edit of the first.
/// </summary>
/// <remarks>
/// The field shows its value verbatim, so it switches markup off on its text component. Setting
/// <see cref="Value"/> from code is held to the character limit but not filtered. Limits and caret
/// positions count characters, a surrogate pair being one.
/// </remarks>
public sealed class InputField : Component, ITextOverlay, Events.IPointerClickHandler
{
    private Text? _textComponent;
    private Graphic? _placeholder;
    private string _value = "";
    private int _caret;
    private int _characterLimit;
    private bool _interactable = true;
    private double _blinkStart;
    private bool _leftControl;
    private bool _rightControl;
    private char _pendingHighSurrogate;

    /// <summary>Raised with the new value after every edit, and when code sets a different value.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the value when an edit ends: Enter on a single line, Escape, or losing focus.</summary>
    public event Action<string>? EndEdit;

    /// <summary>The text that shows the value; the caret is drawn over it.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            if (_textComponent == value)
            {
                return;
            }

            if (_textComponent is not null && _textComponent.Overlay == this)
            {
                _textComponent.Overlay = null;
            }

            _textComponent = value;
            if (value is not null)
            {
                value.SupportRichText = false;
                value.Overlay = this;
            }

            RefreshDisplay();
        }
    }

    /// <summary>Shown (enabled) while the value is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            RefreshDisplay();
        }
    }

    public string Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Most characters the value may hold; 0 for no limit. Lowering it cuts the value.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetValue(_value, notify: true);
        }
    }

    public InputContentType ContentType { get; set; }

    public InputLineType LineType { get; set; }

    /// <summary>Whether Enter starts a new line; fields restricted to numbers, letters or addresses never do.</summary>
    public bool IsMultiLine => LineType == InputLineType.MultiLine && ContentType == InputContentType.Standard;

    /// <summary>Whether the field can be focused; switching it off ends an edit in progress.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                DeactivateInputField();
            }
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Where typing goes, as an index into <see cref="Value"/>.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = ClampToCharacter(_value, value);
            RestartBlink();
        }
    }

    /// <summary>Seconds of one blink on unscaled time: shown for the first half, hidden for the second; 0 never hides it.</summary>
    public float CaretBlinkPeriod { get; set; } = 0.5f;

    /// <summary>Width of the caret in layout units.</summary>
    public float CaretWidth { get; set; } = 2f;

    /// <summary>Colour of the caret; null uses the text's colour.</summary>
    public Color? CaretColor { get; set; }

    /// <summary>Whether the caret shows now: focused and in the visible half of its blink.</summary>
    public bool IsCaretVisible
    {
        get
        {
            if (!IsFocused)
            {
                return false;
            }

            var period = CaretBlinkPeriod;
            return period <= 0f || (Now - _blinkStart) % period < period / 2f;
        }
    }

    private double Now => Node.Scene.Runtime.Clock.UnscaledTime;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(string value) => SetValue(value, notify: false);

    /// <summary>Focuses the field with the caret at the end, unless it cannot be interacted with.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !AllowsInteraction())
        {
            return;
        }

        var focus = FocusOf(Node.Scene.Runtime);
        if (focus.Field is { IsFocused: true, IsAttached: true } other && other != this)
        {
            other.DeactivateInputField();
        }

        focus.Field = this;
        IsFocused = true;
        var input = Node.Scene.Runtime.Input;
        _leftControl = input.GetKey(Key.LeftControl);
        _rightControl = input.GetKey(Key.RightControl);
        _pendingHighSurrogate = '\0';
        _caret = _value.Length;
        RestartBlink();
    }

    /// <summary>Ends the edit, raising <see cref="EndEdit"/> with the value, if the field is focused.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        ReleaseFocus();

        EndEdit?.Invoke(_value);
    }

    /// <summary>What a click on the field does: it takes focus. The UI event system calls it.</summary>
    public void OnPointerClick() => ActivateInputField();

    void Events.IPointerClickHandler.OnPointerClick(Events.PointerEventData eventData) => OnPointerClick();

    /// <summary>The caret's rectangle in the text component's space; false without a text or when the caret is on no visible line.</summary>
    public bool TryGetCaretRect(out RectF rect)
    {
        rect = default;
        if (_textComponent is not { IsAttached: true } text)
        {
            return false;
        }

        text.UpdateLayout();
        var generator = text.CachedTextGenerator;
        if (!TryFindCaret(generator, _caret, out var x, out var line))
        {
            return false;
        }

        var info = generator.Lines[line];
        rect = new RectF(x - (CaretWidth / 2f), info.Top - info.Height, CaretWidth, info.Height);
        return true;
    }

    void ITextOverlay.DrawOverText(UiDrawContext context, Text text)
    {
        if (text != _textComponent || !IsCaretVisible || !TryGetCaretRect(out var r))
        {
            return;
        }

        context.AddQuad(null, MaterialEffect.Normal, r.Min, new Vector2(r.X, r.YMax), r.Max, new Vector2(r.XMax, r.Y), Vector2.Zero, Vector2.One, CaretColor ?? text.Color);
    }

    protected override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        if (!AllowsInteraction())
        {
            DeactivateInputField();
            return;
        }

        var events = Node.Scene.Runtime.Input.FrameEvents;
        for (var i = 0; i < events.Count && IsFocused; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.Text:
                    Type(e.Character);
                    break;
                case InputEventKind.KeyDown:
                    Press(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    Release(e.Key);
                    break;
            }
        }
    }

    protected override void OnDisable() => DeactivateInputField();

    protected override void OnDestroy()
    {
        if (_textComponent is not null && _textComponent.Overlay == this)
        {
            _textComponent.Overlay = null;
        }

        ReleaseFocus();
    }

    private static FocusedField FocusOf(Runtime runtime) => runtime.Attachment(static _ => new FocusedField());

    private void ReleaseFocus()
    {
        var focus = FocusOf(Node.Scene.Runtime);
        if (focus.Field == this)
        {
            focus.Field = null;
        }
    }

    // The one field of a game that has the keyboard.
    private sealed class FocusedField
    {
        public InputField? Field { get; set; }
    }

    // ---------------------------------------------------------------- editing

    private void Type(char c)
    {
        if (char.IsHighSurrogate(c))
        {
            _pendingHighSurrogate = c;
            return;
        }

        Rune rune;
        if (char.IsLowSurrogate(c))
        {
            if (_pendingHighSurrogate == '\0')
            {
                return;
            }

            rune = new Rune(_pendingHighSurrogate, c);
        }
        else if (!Rune.TryCreate(c, out rune))
        {
            return;
        }

        _pendingHighSurrogate = '\0';

        // Some hosts also report Enter, Tab or Backspace as characters; the keys handle those.
        if (!Rune.IsControl(rune) && TryInsert(rune))
        {
            Changed();
        }
    }

    private void Press(Key key)
    {
        switch (key)
        {
            case Key.LeftControl:
                _leftControl = true;
                break;
            case Key.RightControl:
                _rightControl = true;
                break;
            case Key.Backspace when _caret > 0:
                Remove(PreviousCharacter(_value, _caret), _caret);
                break;
            case Key.Delete when _caret < _value.Length:
                Remove(_caret, NextCharacter(_value, _caret));
                break;
            case Key.Left:
                MoveCaret(PreviousCharacter(_value, _caret));
                break;
            case Key.Right:
                MoveCaret(NextCharacter(_value, _caret));
                break;
            case Key.Home:
                MoveCaret(_caret == 0 ? 0 : _value.LastIndexOf('\n', _caret - 1) + 1);
                break;
            case Key.End:
                var lineEnd = _value.IndexOf('\n', _caret);
                MoveCaret(lineEnd < 0 ? _value.Length : lineEnd);
                break;
            case Key.Enter when IsMultiLine:
                if (TryInsert(new Rune('\n')))
                {
                    Changed();
                }

                break;
            case Key.Enter or Key.Escape:
                DeactivateInputField();
                break;
            case Key.V when _leftControl || _rightControl:
                Paste(Node.Scene.Runtime.Platform.ClipboardText);
                break;
        }
    }

    private void Release(Key key)
    {
        if (key == Key.LeftControl)
        {
            _leftControl = false;
        }
        else if (key == Key.RightControl)
        {
            _rightControl = false;
        }
    }

    private void Paste(string clipboard)
    {
        var changed = false;
        var text = clipboard.AsSpan();
        var i = 0;
        while (i < text.Length && !LimitReached())
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out var consumed);
            i += consumed;
            if (rune.Value == '\n' || !Rune.IsControl(rune))
            {
                changed |= TryInsert(rune);
            }
        }

        if (changed)
        {
            Changed();
        }
    }

    /// <summary>Inserts at the caret if the filter and the limit allow; line breaks only into multi-line fields.</summary>
    private bool TryInsert(Rune rune)
    {
        var accepted = rune.Value == '\n' ? IsMultiLine : InputCharacterFilter.Accepts(ContentType, _value, _caret, rune);
        if (!accepted || LimitReached())
        {
            return false;
        }

        Span<char> units = stackalloc char[2];
        var length = rune.EncodeToUtf16(units);
        _value = string.Concat(_value.AsSpan(0, _caret), units[..length], _value.AsSpan(_caret));
        _caret += length;
        return true;
    }

    private void Remove(int start, int end)
    {
        _value = _value.Remove(start, end - start);
        _caret = start;
        Changed();
    }

    private bool LimitReached() => _characterLimit > 0 && CountCharacters(_value) >= _characterLimit;

    private void Changed()
    {
        RefreshDisplay();
        RestartBlink();
        ValueChanged?.Invoke(_value);
    }

    private void MoveCaret(int position)
    {
        _caret = position;
        RestartBlink();
    }

    private void SetValue(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0)
        {
            value = Truncate(value, _characterLimit);
        }

        if (string.Equals(value, _value, StringComparison.Ordinal))
        {
            return;
        }

        _value = value;
        _caret = ClampToCharacter(value, _caret);
        RefreshDisplay();
        if (notify)
        {
            ValueChanged?.Invoke(_value);
        }
    }

    private void RefreshDisplay()
    {
        if (_textComponent is not null)
        {
            _textComponent.Content = _value;
        }

        if (_placeholder is not null)
        {
            _placeholder.Enabled = _value.Length == 0;
        }
    }

    // The caret stays lit while the player types or moves it, so it never vanishes under their hands.
    private void RestartBlink()
    {
        if (IsAttached)
        {
            _blinkStart = Now;
        }
    }

    private bool AllowsInteraction()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var node = Node; node is not null; node = node.Parent)
        {
            var group = node.GetComponent<CanvasGroup>();
            if (group is null || !group.IsActiveAndEnabled)
            {
                continue;
            }

            if (!group.Interactable)
            {
                return false;
            }

            if (group.IgnoreParentGroups)
            {
                break;
            }
        }

        return true;
    }

    // ---------------------------------------------------------------- characters and caret

    private static int PreviousCharacter(string text, int index) =>
        index >= 2 && char.IsSurrogatePair(text[index - 2], text[index - 1]) ? index - 2 : Math.Max(0, index - 1);

    private static int NextCharacter(string text, int index) =>
        index + 1 < text.Length && char.IsSurrogatePair(text[index], text[index + 1]) ? index + 2 : Math.Min(text.Length, index + 1);

    /// <summary>The index clamped to the text and moved off the middle of a surrogate pair.</summary>
    private static int ClampToCharacter(string text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        return index > 0 && index < text.Length && char.IsSurrogatePair(text[index - 1], text[index]) ? index - 1 : index;
    }

    private static int CountCharacters(string text)
    {
        var count = 0;
        foreach (var c in text)
        {
            if (!char.IsLowSurrogate(c))
            {
                count++;
            }
        }

        return count;
    }

    private static string Truncate(string text, int limit)
    {
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsLowSurrogate(text[i]))
            {
                continue;
            }

            if (count == limit)
            {
                return text[..i];
            }

            count++;
        }

        return text;
    }

    /// <summary>Finds where the caret stands among the visible characters: before the character at it, or after the last one.</summary>
    private static bool TryFindCaret(TextGenerator generator, int caret, out float x, out int line)
    {
        x = 0f;
        line = 0;
        var characters = generator.CharacterSpan;
        foreach (var c in characters)
        {
            if (c.SourceIndex == caret)
            {
                x = c.Origin.X;
                line = c.Line;
                return true;
            }
        }

        if (characters.IsEmpty)
        {
            if (generator.LineCount == 0)
            {
                return false;
            }

            x = generator.Lines[0].Left;
            return true;
        }

        var last = characters[^1];
        if (caret != last.SourceIndex + (last.Codepoint > char.MaxValue ? 2 : 1))
        {
            return false;
        }

        if (last.Codepoint == '\n')
        {
            line = last.Line + 1;
            if (line >= generator.LineCount)
            {
                return false;
            }

            x = generator.Lines[line].Left;
            return true;
        }

        x = last.Origin.X + last.Advance;
        line = last.Line;
        return true;
    }
}
