/*
 * Checks text fields through real key and pointer input: editing at the caret, length limits,
 * password masking, focus and caret blinking. Form builds a card with a plain field and a password
 * field, and the tests click one to focus it before typing. Text sent through the fixture arrives
 * in a single frame, which matters where a test counts change notifications.
 */
using System.Numerics;
using KickDuel.Engine.Input;
using KickDuel.Engine.Ui;

namespace KickDuel.Engine.Tests.Ui;

public sealed class TextInputTests
{
    /// <summary>
    /// The name field is created before the password field, and Tab goes from the first to the
    /// second and back.
    /// </summary>
    private static (UiFixture Ui, TextInput Name, TextInput Password) Form()
    {
        var ui = new UiFixture();
        var (name, password) = ui.Build(() =>
        {
            var card = WidgetFactory.Panel("card", null, new Vector2(480, 440));
            var n = WidgetFactory.TextInput("name", card.Object, "User name", position: new Vector2(0, 60));
            var p = WidgetFactory.TextInput("password", card.Object, "Password", position: new Vector2(0, -20), password: true);
            return (n, p);
        });
        return (ui, name, password);
    }

    [Fact]
    public void Editing_keys_change_the_text_at_the_caret()
    {
        var (ui, name, _) = Form();
        var changes = new List<string>();
        name.OnValueChanged.AddListener(changes.Add);
        ui.Click(name);
        Assert.True(name.IsFocused);

        ui.Type("helo");
        // The caret moves between "l" and "o", so the next letter lands inside the word and not at
        // its end.
        ui.Press(Key.Left);
        ui.Type("l");
        Assert.Equal("hello", name.Text);
        ui.Press(Key.Home);
        ui.Press(Key.Delete);
        ui.Type("H");
        ui.Press(Key.End);
        ui.Press(Key.Backspace);
        Assert.Equal("Hell", name.Text);
        Assert.Equal(4, name.CaretPosition);

        // With everything selected, typing replaces the text; the line break and the tab are
        // dropped.
        ui.Press(Key.A, Key.LeftControl);
        ui.Type("x\n\t");
        Assert.Equal("x", name.Text);
        Assert.Equal("x", changes[^1]);
        // A typed string is one change however many letters it has, and moving the caret or
        // selecting is none.
        Assert.Equal(["helo", "hello", "ello", "Hello", "Hell", "x"], changes);
    }

    [Fact]
    public void Paste_and_typing_stop_at_the_max_length()
    {
        var (ui, name, _) = Form();
        name.MaxLength = 6;
        ui.Click(name);
        // The line break is dropped first, which leaves eight letters, and the limit then cuts
        // them to six.
        ui.Input.SetClipboard("abcd\r\nefgh");
        ui.Press(Key.V, Key.LeftControl);
        Assert.Equal("abcdef", name.Text);
        ui.Type("z");
        Assert.Equal("abcdef", name.Text);
        // Backspace removes the "e" before the caret and leaves "abcdf", so there is room for "X"
        // but not for "Y".
        ui.Press(Key.Left);
        ui.Press(Key.Backspace);
        ui.Type("XY");
        Assert.Equal("abcdXf", name.Text);
        // The limit holds for text set by code as well.
        name.Text = "0123456789";
        Assert.Equal("012345", name.Text);
    }

    [Fact]
    public void A_password_is_masked_on_screen_and_cannot_be_copied()
    {
        var (ui, name, password) = Form();
        ui.Click(password);
        ui.Type("s3cret");
        Assert.Equal("s3cret", password.Text);
        Assert.Equal("••••••", password.DisplayText);
        // A frame must be drawn before the renderer's texts can show the mask and the absence of
        // the plain password.
        ui.Host.RunFrames(1);
        Assert.DoesNotContain(ui.Host.Renderer.Texts, t => t.Contains("s3cret"));
        Assert.Contains("••••••", ui.Host.Renderer.Texts);

        // A known clipboard value shows that neither copy nor cut writes to it; cut must not
        // delete the text either.
        ui.Input.SetClipboard("unchanged");
        ui.Press(Key.A, Key.LeftControl);
        ui.Press(Key.C, Key.LeftControl);
        ui.Press(Key.X, Key.LeftControl);
        Assert.Equal("unchanged", ui.Input.GetClipboard());
        Assert.Equal("s3cret", password.Text);

        // The same keys do copy from the plain field, so it is the password setting that stopped
        // them above.
        ui.Click(name);
        ui.Type("bob");
        ui.Press(Key.A, Key.LeftControl);
        ui.Press(Key.C, Key.LeftControl);
        Assert.Equal("bob", ui.Input.GetClipboard());
    }

    [Fact]
    public void Keyboard_goes_only_to_the_focused_field_tab_moves_on_and_enter_submits()
    {
        var (ui, name, password) = Form();
        var submitted = new List<string>();
        password.OnSubmit.AddListener(submitted.Add);
        // Nothing has focus yet, so the typed text is lost.
        ui.Type("ignored");
        Assert.Equal("", name.Text);

        ui.Click(name);
        ui.Type("bob");
        ui.Press(Key.Tab);
        Assert.True(password.IsFocused);
        Assert.False(name.IsFocused);
        ui.Type("pw");
        ui.Press(Key.Enter);
        Assert.Equal(["pw"], submitted);
        Assert.Equal("bob", name.Text);

        // Enter left the focus in place, and Tab wraps from the last field to the first.
        ui.Press(Key.Tab);
        Assert.True(name.IsFocused);
        // A click outside the fields clears the focus.
        ui.Click(new Vector2(5, 5));
        Assert.Null(ui.Canvas.FocusedInput);
        ui.Type("zz");
        Assert.Equal("bob", name.Text);
        Assert.Equal("pw", password.Text);
    }

    [Fact]
    public void The_caret_blinks_while_focused_and_restarts_on_an_edit()
    {
        var (ui, name, _) = Form();
        ui.Click(name);
        var shown = new List<bool>();
        // The run has to be long enough to catch the caret both shown and hidden.
        for (var i = 0; i < 128; i++)
        {
            ui.Host.RunFrames(1);
            shown.Add(ui.Host.Run(() => name.CaretVisible));
        }

        Assert.Contains(true, shown);
        Assert.Contains(false, shown);
        // The loop may end in either phase, so an edit has to bring the caret back at once.
        ui.Type("a");
        Assert.True(ui.Host.Run(() => name.CaretVisible));
        name.Blur();
        Assert.False(ui.Host.Run(() => name.CaretVisible));
    }
}
