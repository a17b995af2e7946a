/*
 * Tests the InputField widget by sending synthetic keyboard input to a headless host. A test gets
 * its field from AddField, or from Focused, which also sets a value and starts the edit. Frame or
 * TypedInto then sends events and steps the host once, after which the test checks value, caret,
 * focus and the recorded notifications. xUnit creates a new instance for each case, so the fixture
 * and both lists start fresh. The caret tests near the end also depend on the size of the text box
 * that AddField creates.
 */
using Cadence.Engine.Input;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Rendering;
using Cadence.Engine.UI.Widgets;

namespace Cadence.Engine.Tests.TextWidgets;

public sealed class InputFieldTests
{
    private readonly TextFixture _fixture = new();
    /// <summary>
    /// Values reported by ValueChanged, in order, from all fields that AddField built. With two
    /// fields in a test their reports are mixed here.
    /// </summary>
    private readonly List<string> _changes = [];
    /// <summary>
    /// Values reported by EndEdit, collected the same way; an empty list means that no edit has
    /// ended.
    /// </summary>
    private readonly List<string> _endEdits = [];

    private HeadlessHost Host => _fixture.Host;

    /// <summary>
    /// Builds a field under the canvas with its text and placeholder as children. It isn't focused
    /// yet. A limit of 0 means no limit.
    /// </summary>
    private InputField AddField(string name = "field", InputContentType type = InputContentType.Standard, int limit = 0, InputLineType lines = InputLineType.SingleLine)
    {
        var node = new Node(name, _fixture.Canvas.Node);
        // The caret tests compute their expected positions from this 200×100 box, so changing the
        // size breaks their numbers.
        var text = _fixture.AddText("", width: 200, height: 100, parent: node);
        var placeholder = new Node("placeholder", node).AddComponent<Image>();
        var field = node.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.LineType = lines;
        // Subscribed after the properties are set, so nothing the setup does can end up in the
        // lists.
        field.ValueChanged += _changes.Add;
        field.EndEdit += _endEdits.Add;
        return field;
    }

    /// <summary>
    /// Sends one frame of input: words are keys ("Left", "Back", "Del", "Enter", "Esc", "Paste"),
    /// a word starting with '+' types the rest of it.
    /// </summary>
    private void Frame(string script)
    {
        // Spaces separate words, so a '+' word can't type a space; TypedInto exists for such text.
        foreach (var word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word[0] == '+')
            {
                // Sends UTF-16 units one at a time, so a character outside the basic plane arrives
                // as two events.
                foreach (var c in word[1..])
                {
                    Host.Send(InputEvent.TextEntered(c));
                }

                continue;
            }

            if (word == "Paste")
            {
                // Control is held around V and released before the next word, so later keys in the
                // same script are plain ones.
                Host.Send(InputEvent.KeyPress(Key.LeftControl));
                Host.PressKey(Key.V);
                Host.Send(InputEvent.KeyRelease(Key.LeftControl));
                continue;
            }

            // Other words must be exact Key names, such as Left or Home; Enum.Parse throws on a
            // misspelt one.
            Host.PressKey(word switch
            {
                "Back" => Key.Backspace,
                "Del" => Key.Delete,
                "Esc" => Key.Escape,
                _ => Enum.Parse<Key>(word),
            });
        }

        // All words of the script are handled in this single step. An empty script still runs a
        // frame.
        Host.Step();
    }

    /// <summary>
    /// Sets the value without notifying, so _changes holds just what the test itself causes. Tests
    /// rely on the caret starting after the last character: Back on "abc" gives "ab".
    /// </summary>
    private InputField Focused(string value = "", InputContentType type = InputContentType.Standard, int limit = 0, InputLineType lines = InputLineType.SingleLine)
    {
        var field = AddField(type: type, limit: limit, lines: lines);
        field.SetValueWithoutNotify(value);
        field.ActivateInputField();
        return field;
    }

    /// <summary>
    /// The caret goes from 2 to 1 with Left, and x lands between a and b, leaving it at 2.
    /// Characters typed in the same frame still raise one change each.
    /// </summary>
    [Fact]
    public void Typing_inserts_at_the_caret_and_shows_in_the_text_component()
    {
        var field = Focused();

        Frame("+ab");
        Frame("Left +x");

        Assert.Equal("axb", field.Value);
        Assert.Equal("axb", field.TextComponent!.Content);
        Assert.Equal(2, field.CaretPosition);
        Assert.Equal(["a", "ab", "axb"], _changes);
    }

    /// <summary>
    /// Of six typed characters three are accepted, and the refused ones raise no change. Lowering
    /// the limit cuts the present value at once, from "012" to "01".
    /// </summary>
    [Fact]
    public void The_character_limit_stops_typing_and_cuts_values_set_from_code()
    {
        var field = Focused(limit: 3);

        Frame("+abcdef");
        Assert.Equal("abc", field.Value);
        Assert.Equal(3, _changes.Count);

        field.Value = "0123456";
        Assert.Equal("012", field.Value);
        field.CharacterLimit = 2;
        Assert.Equal("01", field.Value);
    }

    /// <summary>
    /// The typed text has four UTF-16 units. The letter and the emoji use up the limit of 2
    /// although they take three units, so b is refused.
    /// </summary>
    [Fact]
    public void A_surrogate_pair_counts_once_against_the_limit() =>
        Assert.Equal("a😀", TypedInto(InputContentType.Standard, "a😀b", limit: 2));

    /// <summary>
    /// Sends the characters directly, spaces included, and handles them all in one frame.
    /// </summary>
    private string TypedInto(InputContentType type, string typed, int limit = 0)
    {
        var field = Focused(type: type, limit: limit);
        foreach (var c in typed)
        {
            Host.Send(InputEvent.TextEntered(c));
        }

        Host.Step();
        return field.Value;
    }

    /// <summary>
    /// Characters are judged against the value so far. In "-12-3a4.5" the first minus stands at the
    /// start and stays, while the second minus, the letter and the point are dropped, leaving
    /// -12345. The e-mail case drops the second @, the second dot in a row and the space.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, "a b!", "a b!")]
    [InlineData(InputContentType.IntegerNumber, "-12-3a4.5", "-12345")]
    [InlineData(InputContentType.IntegerNumber, "1-2", "12")]
    [InlineData(InputContentType.DecimalNumber, "1.2.3-", "1.23")]
    [InlineData(InputContentType.DecimalNumber, "-.5", "-.5")]
    [InlineData(InputContentType.Alphanumeric, "a b_c9é", "abc9")]
    [InlineData(InputContentType.EmailAddress, "a@b@c..d e", "a@bc.de")]
    public void The_content_type_filters_typed_characters(InputContentType type, string typed, string expected) =>
        Assert.Equal(expected, TypedInto(type, typed));

    /// <summary>
    /// Home puts the caret before the minus, where both the digit and another minus are refused.
    /// </summary>
    [Fact]
    public void Nothing_goes_in_front_of_a_minus_sign()
    {
        var field = Focused("-5", InputContentType.IntegerNumber);

        Frame("Home +3-");

        Assert.Equal("-5", field.Value);
    }

    /// <summary>
    /// Caret positions count UTF-16 units, but moves and deletions treat a surrogate pair as one.
    /// "a😀b" has length 4: Left goes to 3, then Back removes both halves and leaves the caret at 1.
    /// At either end of the text, keys that have nothing to act on change nothing.
    /// </summary>
    [Theory]
    [InlineData("abc", "Back", "ab", 2)]
    [InlineData("abc", "Del", "abc", 3)]
    [InlineData("abc", "Right", "abc", 3)]
    [InlineData("abc", "Home Back", "abc", 0)]
    [InlineData("abc", "Home Left", "abc", 0)]
    [InlineData("abc", "Home Del", "bc", 0)]
    [InlineData("abc", "Home Right Right Del", "ab", 2)]
    [InlineData("abc", "Left Left End +x", "abcx", 4)]
    [InlineData("a😀b", "Left Back", "ab", 1)]
    [InlineData("a😀b", "Home Right Del", "ab", 1)]
    [InlineData("a😀b", "Left Left", "a😀b", 1)]
    public void Keys_move_the_caret_and_delete_around_it(string value, string keys, string expected, int caret)
    {
        var field = Focused(value);

        Frame(keys);

        Assert.Equal(expected, field.Value);
        Assert.Equal(caret, field.CaretPosition);
    }

    /// <summary>
    /// Position 4 is before d. Its line runs from 3, just after the first line break, to 5, just
    /// before the second.
    /// </summary>
    [Fact]
    public void Home_and_end_keep_to_the_caret_line_in_a_multi_line_field()
    {
        var field = Focused("ab\ncd\nef", lines: InputLineType.MultiLine);
        field.CaretPosition = 4;

        Frame("Home");
        Assert.Equal(3, field.CaretPosition);
        Frame("End");
        Assert.Equal(5, field.CaretPosition);
    }

    /// <summary>
    /// In the number case "9" takes 1, 2 and 3 from the clipboard; the break is dropped and the
    /// limit of 4 cuts off the rest. A multi-line standard field turns \r\n into \n, while an
    /// e-mail field drops breaks even when set to MultiLine.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, InputLineType.SingleLine, 0, "x", "ab\r\ncd", "xabcd")]
    [InlineData(InputContentType.Standard, InputLineType.MultiLine, 0, "x", "ab\r\ncd", "xab\ncd")]
    [InlineData(InputContentType.IntegerNumber, InputLineType.SingleLine, 4, "9", "12\n34abc5", "9123")]
    [InlineData(InputContentType.EmailAddress, InputLineType.MultiLine, 0, "x", "me@a\nb@", "xme@ab")]
    public void Pasting_goes_through_the_filter_and_the_limit_as_one_change(InputContentType type, InputLineType lines, int limit, string value, string clipboard, string expected)
    {
        var field = Focused(value, type, limit, lines);
        Host.Platform.ClipboardText = clipboard;

        Frame("Paste");

        Assert.Equal(expected, field.Value);
        // The whole paste raises one change, unlike typing, which raises one per character.
        Assert.Equal([expected], _changes);
    }

    [Fact]
    public void V_without_control_does_not_paste()
    {
        var field = Focused();
        Host.Platform.ClipboardText = "pasted";

        // Tries V before, and again after, a frame with Control held, so a Control state that
        // outlived its release would show up as a paste. The V key alone adds no text, since text
        // comes through TextEntered events.
        Frame("V");
        Host.Send(InputEvent.KeyPress(Key.RightControl));
        Frame("");
        Host.Send(InputEvent.KeyRelease(Key.RightControl));
        Frame("V");

        Assert.Equal("", field.Value);
    }

    /// <summary>
    /// The b follows Enter within the same frame and is ignored too, so the edit ends right at the
    /// key and not at the end of the frame.
    /// </summary>
    [Fact]
    public void Enter_ends_a_single_line_edit_and_later_input_is_ignored()
    {
        var field = Focused();

        Frame("+a Enter +b");
        Frame("+c");

        Assert.False(field.IsFocused);
        Assert.Equal("a", field.Value);
        Assert.Equal(["a"], _endEdits);
    }

    [Fact]
    public void Enter_starts_a_new_line_in_a_multi_line_field()
    {
        var field = Focused(lines: InputLineType.MultiLine);

        Frame("+a Enter +b");

        Assert.True(field.IsFocused);
        Assert.Equal("a\nb", field.Value);
        Assert.Empty(_endEdits);
    }

    /// <summary>
    /// AddField sets MultiLine after the content type, and Enter still ends the edit, so the number
    /// type wins whatever the line type says.
    /// </summary>
    [Fact]
    public void A_number_field_stays_single_line()
    {
        var field = Focused(type: InputContentType.IntegerNumber, lines: InputLineType.MultiLine);

        Frame("+1 Enter");

        Assert.False(field.IsFocused);
        Assert.Equal(["1"], _endEdits);
    }

    [Fact]
    public void Escape_ends_the_edit_keeping_the_value()
    {
        var field = Focused();

        Frame("+ab Esc");

        Assert.False(field.IsFocused);
        Assert.Equal("ab", field.Value);
        Assert.Equal(["ab"], _endEdits);
    }

    /// <summary>
    /// Both fields report to the same list, so the single "a" shows that the first edit ended once
    /// and the second is still open.
    /// </summary>
    [Fact]
    public void Focusing_a_field_ends_the_edit_of_the_one_focused_before()
    {
        var first = AddField("first");
        var second = AddField("second");
        first.ActivateInputField();
        Frame("+a");

        second.OnPointerClick();
        Frame("+b");

        Assert.False(first.IsFocused);
        Assert.True(second.IsFocused);
        Assert.Equal(("a", "b"), (first.Value, second.Value));
        Assert.Equal(["a"], _endEdits);
    }

    /// <summary>
    /// Interactability can be lost through the field itself or through a CanvasGroup on its parent.
    /// The single empty EndEdit at the end comes from the last edit; the two refused attempts
    /// before it raised none.
    /// </summary>
    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_losing_interactability_ends_the_edit()
    {
        var field = AddField();
        field.Interactable = false;
        field.ActivateInputField();
        Assert.False(field.IsFocused);

        field.Interactable = true;
        var group = field.Node.Parent!.AddComponent<CanvasGroup>();
        group.Interactable = false;
        field.OnPointerClick();
        Assert.False(field.IsFocused);

        group.Interactable = true;
        field.ActivateInputField();
        Assert.True(field.IsFocused);
        // The group is switched off before the key is sent, so the frame has to end the edit
        // without taking the a.
        group.Interactable = false;
        Frame("+a");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Value);
        Assert.Equal([""], _endEdits);
    }

    /// <summary>
    /// No frame runs between switching off and the checks, so the edit must end during SetActive
    /// itself.
    /// </summary>
    [Fact]
    public void Switching_the_field_off_ends_the_edit()
    {
        var field = Focused("x");

        field.Node.SetActive(false);

        Assert.False(field.IsFocused);
        Assert.Equal(["x"], _endEdits);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_value_is_empty()
    {
        var field = Focused();
        var placeholder = field.Placeholder!;
        Assert.True(placeholder.Enabled);

        Frame("+a");
        Assert.False(placeholder.Enabled);
        Frame("Back");
        Assert.True(placeholder.Enabled);
    }

    /// <summary>
    /// With the time scale at 0, a caret on scaled time would never go dark. The checks fall at
    /// 0.3, 0.55 and 0.75 seconds after focusing: dark, lit, dark. Typing during that last dark
    /// phase has to light it again.
    /// </summary>
    [Fact]
    public void The_caret_blinks_on_unscaled_time_and_typing_relights_it()
    {
        Host.Runtime.Clock.TimeScale = 0f;
        var field = Focused();
        Assert.True(field.IsCaretVisible);

        Host.RunFor(0.3f);
        Assert.False(field.IsCaretVisible);
        Host.RunFor(0.25f);
        Assert.True(field.IsCaretVisible);
        Host.RunFor(0.2f);
        Assert.False(field.IsCaretVisible);

        Frame("+a");
        Assert.True(field.IsCaretVisible);
        field.DeactivateInputField();
        Assert.False(field.IsCaretVisible);
    }

    /// <summary>
    /// Glyphs are 13 wide, so caret 2 in "AB" stands at −100 + 26 = −74. The second line's bottom
    /// is another 24 lower, at 26 − 24 = 2. After "A\n" the caret is already on that line although
    /// it holds no character.
    /// </summary>
    [Theory]
    // Text "AB" in a 200×100 box at size 20, top left at (−100, 50): the caret is 24 high below the top.
    [InlineData("AB", 2, -74f, 26f)]
    [InlineData("AB", 1, -87f, 26f)]
    [InlineData("AB", 0, -100f, 26f)]
    [InlineData("", 0, -100f, 26f)]
    [InlineData("A\n", 2, -100f, 2f)]
    [InlineData("A\nB", 3, -87f, 2f)]
    public void The_caret_stands_before_the_character_at_it_or_after_the_last(string value, int caret, float x, float bottom)
    {
        var field = Focused(value, lines: InputLineType.MultiLine);
        field.CaretPosition = caret;

        Assert.True(field.TryGetCaretRect(out var rect));
        // The rectangle is two wide and centred on x, hence the shift by one.
        Assert.Equal(new RectF(x - 1f, bottom, 2f, 24f), rect);
    }

    /// <summary>
    /// Lines are 24 high, so four fit into the box's 100 and the fifth would need 120. The caret
    /// starts after E on that fifth line; position 2 is before B on the second.
    /// </summary>
    [Fact]
    public void A_caret_on_a_truncated_line_is_not_shown()
    {
        var field = Focused("A\nB\nC\nD\nE", lines: InputLineType.MultiLine);

        Assert.False(field.TryGetCaretRect(out _));
        field.CaretPosition = 2;
        Assert.True(field.TryGetCaretRect(out _));
    }

    [Fact]
    public void The_caret_is_drawn_as_a_plain_quad_over_the_text_while_lit()
    {
        var field = Focused("A");
        field.CaretColor = Color.Red;

        // Drawn before any time passes, so the caret is still lit; 0.3 seconds later it is in its
        // dark phase.
        var lit = _fixture.Draw(field.TextComponent!);
        Host.RunFor(0.3f);
        var dark = _fixture.Draw(field.TextComponent!);

        var quad = Assert.Single(lit.Commands, c => c.Kind == DrawCommandKind.Mesh);
        Assert.Null(quad.Texture);
        // Six indices make the two triangles of one quad. The glyph command comes first in the
        // list, which puts the caret on top of the text.
        Assert.Equal(6, quad.IndexCount);
        Assert.Equal(DrawCommandKind.Glyphs, lit.Commands[0].Kind);
        Assert.All(lit.Vertices, v => Assert.Equal(Color.Red, v.Color));
        // After "A" (13 wide) from the box's left edge at screen x 860: 873, two pixels wide.
        Assert.Equal([872f, 874f], lit.Vertices.Select(v => v.Position.X).Distinct().Order());
        Assert.DoesNotContain(dark.Commands, c => c.Kind == DrawCommandKind.Mesh);
    }
}
