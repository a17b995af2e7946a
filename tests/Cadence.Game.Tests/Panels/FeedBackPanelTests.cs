/*
 * Checks the feedback form from its opening out of the settings window to the end of an upload.
 * Open taps the feedback button and finds the form on the tips layer, and the tests then fill its
 * fields and press its buttons. A FakeUpload takes the place of the real upload: it records each
 * call and keeps the callback, so a test decides when the upload ends and with what outcome.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;
using Cadence.Game.Menus;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Panels;

/// <summary>The feedback form as authored, opened from the settings window, with the upload faked.</summary>
public sealed class FeedBackPanelTests : IDisposable
{
    private const float Frame = SettingsTestBed.Frame;
    private readonly SettingsTestBed _bed = new("en-US");
    private readonly FakeUpload _upload = new();

    /// <summary>
    /// The upload is a static setting, so it is replaced here, after the bed is built and before
    /// any form can be opened.
    /// </summary>
    public FeedBackPanelTests() => FeedbackUpload.Current = _upload;

    public void Dispose() => _bed.Dispose();

    private static Node Tips => SettingsTestBed.Panels.Layers[PanelOrder.CanvasTips];

    private FeedBackPanel Open(Vector2? screen = null)
    {
        if (screen is { } size)
        {
            // The screen size has to be set before the form opens, since the form chooses its
            // variant and scale from it.
            _bed.Game.Runtime.ScreenSize = size;
        }

        var settings = _bed.OpenSettings();
        SettingsTestBed.Tap(settings, SetPanel.FeedBtnPath);
        _bed.Host.Step(Frame);
        // Single also fails the test if the tap opened no form or more than one.
        return Tips.GetComponentsInChildren<FeedBackPanel>().Single();
    }

    [Fact]
    public void The_feedback_button_puts_the_form_on_the_tips_layer_without_registering_a_panel()
    {
        var form = Open();

        Assert.Same(Tips, form.Node.Parent);
        Assert.Equal(FeedBackPanel.HorizontalRoot, form.root!.Name);
        Assert.False(form.Node.Find(FeedBackPanel.VerticalRoot)!.ActiveSelf);
        Assert.Equal("0/240", form.countText!.Content);
        Assert.Equal(1, form.toggleType);
        Assert.False(SettingsTestBed.Panels.IsOpenPanel(nameof(FeedBackPanel)));
        Assert.True(SettingsTestBed.Panels.IsOpenPanel(nameof(SetPanel)));
        Assert.Equal("ui_open", AnalyticsController.LastEventName);
    }

    /// <summary>
    /// The scale is the screen's long-to-short ratio measured against 16:9. For 1440 by 1080 that
    /// is 1.333 / 1.778 = 0.75, and portrait screens work the same way with the sides swapped.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, FeedBackPanel.HorizontalRoot, 1f)]
    [InlineData(1440, 1080, FeedBackPanel.HorizontalRoot, 0.75f)]
    [InlineData(1080, 1920, FeedBackPanel.VerticalRoot, 1f)]
    [InlineData(1080, 1440, FeedBackPanel.VerticalRoot, 0.75f)]
    public void The_form_picks_the_variant_of_the_screen_and_shrinks_it_on_a_squarer_screen(int width, int height, string variant, float scale)
    {
        var form = Open(new Vector2(width, height));

        Assert.Equal(variant, form.root!.Name);
        Assert.True(form.root.ActiveSelf);
        Assert.Equal(scale, form.root.LocalScale.X, 4);
        // Both variants have their own controls, so the fields must be bound to the chosen one.
        Assert.NotNull(form.adviceInput);
        Assert.NotNull(form.submitBtn);
    }

    /// <summary>
    /// The third case has 3 characters but 8 bytes in UTF-8, so it shows that the counter goes by
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("", "0/240")]
    [InlineData("Great songs!", "12/240")]
    [InlineData("Ж日本", "3/240")]
    public void The_counter_shows_the_length_of_the_advice(string advice, string shown)
    {
        var form = Open();

        form.adviceInput!.Value = advice;

        Assert.Equal(shown, form.countText!.Content);
    }

    [Fact]
    public void The_advice_stops_at_240_characters_and_the_counter_with_it()
    {
        var form = Open();

        // Set from code rather than typed, so the limit has to hold for the value itself and not
        // only for key presses.
        form.adviceInput!.Value = new string('a', 300);

        Assert.Equal(240, form.adviceInput.Value.Length);
        Assert.Equal("240/240", form.countText!.Content);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Choosing_a_category_whitens_its_label_and_blues_the_others(int type)
    {
        var form = Open();
        // Both arrays follow the category numbers 1 to 4: improve, complain, other, bug. A
        // toggle's number is its place plus one, which the loop below relies on.
        Toggle[] toggles = [form.improveToggle!, form.complainToggle!, form.otherToggle!, form.bugToggle!];
        Text[] labels = [form.improveText!, form.complainText!, form.otherText!, form.bugText!];

        toggles[type - 1].IsOn = true;

        Assert.Equal(type, form.toggleType);
        for (var i = 0; i < labels.Length; i++)
        {
            Assert.Equal(i + 1 == type ? FeedBackPanel.checkColor : FeedBackPanel.normalColor, labels[i].Color);
        }

        Assert.Equal(new Engine.Mathematics.Color(84 / 255f, 142 / 255f, 1f), FeedBackPanel.normalColor);
    }

    /// <summary>
    /// Advice made only of spaces counts as blank. The form stays open, so the player can still
    /// write something.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Blank_feedback_sends_nothing_and_the_form_stays(string advice)
    {
        var form = Open();
        form.adviceInput!.Value = advice;

        MenusTestBed.Tap(form.submitBtn);
        _bed.Host.Step(Frame);

        Assert.Empty(_upload.Calls);
        Assert.False(form.Node.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Feedback_goes_with_its_category_and_contact_and_the_form_goes_when_the_upload_is_over_whatever_the_outcome(bool success)
    {
        var form = Open();
        form.bugToggle!.IsOn = true;
        form.adviceInput!.Value = "The third song skips.";
        form.emailInput!.Value = "me@mail.test";

        MenusTestBed.Tap(form.submitBtn);
        // A second tap while the upload is under way must not send the feedback again, which
        // Assert.Single checks below.
        MenusTestBed.Tap(form.submitBtn);
        _bed.Host.Step(Frame);

        var call = Assert.Single(_upload.Calls);
        Assert.Equal((4, "me@mail.test(Email)", "The third song skips."), (call.Type, call.Contact, call.Advice));
        // The fake has not answered yet, and until it does the form has to stay.
        Assert.False(form.Node.IsDestroyed);

        // Ends the upload by hand. Success and failure both remove the form and differ only in the
        // message, which is a toast on the tips layer and so outlives the form.
        call.Done!(success, "");
        _bed.Host.Step(Frame);

        Assert.True(form.Node.IsDestroyed);
        var told = Tips.GetComponentsInChildren<Toast>().Single().text!.Content;
        Assert.Equal(success ? "Thanks! Your feedback is on its way." : "Your feedback could not be sent. Please try again later.", told);
    }

    [Fact]
    public void The_return_button_takes_the_form_away_and_sends_nothing()
    {
        var form = Open();
        form.adviceInput!.Value = "Hello";

        MenusTestBed.Tap(form.returnBtn);
        _bed.Host.Step(Frame);

        Assert.True(form.Node.IsDestroyed);
        Assert.Empty(_upload.Calls);
    }

    /// <summary>
    /// An empty field is left out together with its tag, and nothing is put between the parts. With
    /// no contact at all the result is an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("", "a@b.c", "", "a@b.c(Email)")]
    [InlineData("Ann", "a@b.c", "123", "Ann(Facebook)a@b.c(Email)123(Phone)")]
    [InlineData("Ann", "", "123", "Ann(Facebook)123(Phone)")]
    [InlineData("", "", "", "")]
    public void The_contact_string_joins_the_filled_fields_in_order_each_with_its_tag(string facebook, string email, string phone, string contact) =>
        Assert.Equal(contact, FeedBackPanel.ContactString(facebook, email, phone));

    private sealed class FakeUpload : IFeedbackUpload
    {
        public List<(int Type, string Contact, string Advice, Action<bool, string>? Done)> Calls { get; } = [];

        /// <summary>
        /// Never calls completeCallback itself, so an upload stays open until a test invokes the
        /// stored Done.
        /// </summary>
        public void Upload(int toggleType, string emailText, string dialogText, Action<bool, string>? completeCallback) =>
            Calls.Add((toggleType, emailText, dialogText, completeCallback));
    }
}
