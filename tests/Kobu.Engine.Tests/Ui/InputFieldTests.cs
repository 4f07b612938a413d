/*
 * Drives a UI input field in a headless host with scripted typing, keys and pointer presses, then
 * checks its text, caret, focus and events. Scene builds a new host, canvas and field for a test,
 * and the test disposes the host. TypeText, TapKey and ClickWidget have taken effect by the time
 * they return, so assertions can follow directly. Input queued through host.Input waits for
 * host.Frame or host.RunFor, which lets a test put several events into one frame.
 */
namespace Kobu.Engine.Tests.Ui;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Rendering;
using Kobu.Engine.Ui;
using Xunit;

public class InputFieldTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The factory calls take no host, so
    /// the host is constructed ahead of the widgets.
    /// </summary>
    private static (HeadlessHost Host, Canvas Canvas, UiInputField Field) Scene(bool password = false)
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("login");
        var field = UiFactory.CreateInputField("name", canvas.Transform, "User name", password);
        field.RectTransform.Place(UiAnchors.Top, new Vector2(0, 400), new Vector2(800, 110));
        return (host, canvas, field);
    }

    [Fact]
    public void AClickFocusesTheFieldAndTypingGoesInAtTheCaret()
    {
        var (host, _, field) = Scene();
        // The underscore in the deconstruction above is a discard, but this one is a real local
        // that disposes the host when the test ends.
        using var _ = host;
        var changes = new List<string>();
        field.OnValueChanged += changes.Add;

        // Without focus the typed letters are dropped, and they raise no change event either: the
        // list checked below starts at "h".
        host.TypeText("lost");
        Assert.Equal("", field.Text);
        host.ClickWidget(field);
        Assert.True(field.IsFocused);
        Assert.Same(field, host.World.GetSystem<UiSystem>()!.Focused);

        host.TypeText("helo");
        // Left moves the caret from 4 to 3, so the "l" goes in before the "o" and leaves the caret
        // at 4.
        host.TapKey(Key.Left);
        host.TypeText("l");
        Assert.Equal(("hello", 4), (field.Text, field.CaretPosition));
        host.TapKey(Key.Home);
        host.TapKey(Key.Delete);
        host.TapKey(Key.End);
        host.TapKey(Key.Backspace);
        host.TapKey(Key.Right);
        // The tab and the newline are left out of the text. Only the "p" is inserted, after "ell".
        host.TypeText("\tp\n");
        Assert.Equal(("ellp", 4), (field.Text, field.CaretPosition));
        // One event is raised for each character typed or removed; caret moves add none.
        Assert.Equal(new[] { "h", "he", "hel", "helo", "hello", "ello", "ell", "ellp" }, changes);

        // Edges: nothing before the start or after the end to remove.
        host.TapKey(Key.Home);
        host.TapKey(Key.Backspace);
        host.TapKey(Key.End);
        host.TapKey(Key.Delete);
        // Still the eight changes from above, so a Backspace or Delete with nothing to remove must
        // not notify.
        Assert.Equal(8, changes.Count);
        Assert.Equal(field.Text, field.TextComponent!.Text);
    }

    [Fact]
    public void APasswordShowsOnlyMaskCharactersWhileKeepingTheText()
    {
        var (host, _, field) = Scene(password: true);
        using var _ = host;
        Assert.True(field.ShowsPlaceholder);
        Assert.True(field.PlaceholderComponent!.Enabled);

        field.Focus();
        host.TypeText("s3cret");

        Assert.Equal("s3cret", field.Text);
        Assert.Equal("••••••", field.DisplayText);
        Assert.Equal("••••••", field.TextComponent!.Text);
        Assert.False(field.PlaceholderComponent.Enabled);
        // No frame runs between these changes and the checks, so the label must be refreshed by
        // the setters themselves.
        field.MaskCharacter = '*';
        Assert.Equal("******", field.TextComponent.Text);
        field.IsPassword = false;
        Assert.Equal("s3cret", field.TextComponent.Text);
    }

    [Fact]
    public void EnterSubmitsTheTextOfTheFocusedFieldOnly()
    {
        var (host, _, field) = Scene();
        using var _ = host;
        var submitted = new List<string>();
        field.OnSubmit += submitted.Add;

        // Filling the text this way gives no focus, so the first Enter has no field to submit.
        field.SetTextWithoutNotify("kobu");
        host.TapKey(Key.Enter);
        Assert.Empty(submitted);

        field.Focus();
        host.TapKey(Key.Enter);
        Assert.Equal(new[] { "kobu" }, submitted);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void TheCharacterLimitHoldsForTypingAndForSettingTheText()
    {
        var (host, _, field) = Scene();
        using var _ = host;
        field.CharacterLimit = 5;
        field.Focus();

        // Input beyond the limit is cut off at the end: seven letters leave the first five, and
        // the setter below trims its seven digits alike.
        host.TypeText("abcdefg");
        Assert.Equal("abcde", field.Text);
        field.Text = "1234567";
        Assert.Equal("12345", field.Text);
        Assert.Equal(5, field.CaretPosition);
    }

    [Fact]
    public void FocusLeavesWhenThePointerPressesElsewhereOrTheFieldHides()
    {
        var (host, canvas, field) = Scene();
        using var _ = host;
        var other = UiFactory.CreateButton("sign in", canvas.Transform, "Sign in", Color.Green);
        var ui = host.World.GetSystem<UiSystem>()!;

        host.ClickWidget(field);
        // This point lies outside the field, whose top edge is 400 units down the canvas.
        host.Click(new Vector2(10, 10));
        Assert.Null(ui.Focused);

        host.ClickWidget(field);
        host.ClickWidget(other);
        Assert.False(field.IsFocused);
        host.TypeText("x");
        Assert.Equal("", field.Text);

        field.Focus();
        field.Shown = false;
        // Hiding the field does not go through Focus, so a frame is run for the UI system to let
        // go of it.
        host.Frame();
        Assert.Null(ui.Focused);
        // Focus reports refusal by returning false, both for a hidden field and for one that is
        // shown but not interactable.
        Assert.False(field.Focus());
        field.Shown = true;
        field.Interactable = false;
        Assert.False(field.Focus());
    }

    [Fact]
    public void TypingThatSharesAFrameWithClicksStaysWithTheFieldItWasTypedFor()
    {
        var (host, canvas, name) = Scene();
        using var _ = host;
        var password = UiFactory.CreateInputField("password", canvas.Transform, "Password", isPassword: true);
        // The first field spans 400 to 510 units from the top, so starting at 600 keeps the two
        // apart and each click unambiguous.
        password.RectTransform.Place(UiAnchors.Top, new Vector2(0, 600), new Vector2(800, 110));
        var submitted = new List<string>();
        name.OnSubmit += submitted.Add;
        host.ClickWidget(name);
        host.TypeText("kobu_runn");

        // The last letters and Enter, then at once a press on the password field: one frame holds all.
        host.Input.Type("er");
        host.Input.TapKey(Key.Enter);
        host.Input.QueuePress(password.ScreenRect.Center);
        // Events must be applied in the order they were queued. Handling the press before the text
        // would lose "er" or send it to the wrong field.
        host.Frame();
        Assert.Equal("kobu_runner", name.Text);
        Assert.Equal(["kobu_runner"], submitted);
        // A press alone does not give focus; that comes with the release queued next.
        Assert.False(password.IsFocused);

        // Its release and the first letters typed after it: those go to the field just clicked.
        host.Input.QueueRelease(password.ScreenRect.Center);
        host.Input.Type("da");
        host.Frame();
        Assert.True(password.IsFocused);
        Assert.Equal(("kobu_runner", "da"), (name.Text, password.Text));

        // A click on the name, a letter, a click on the password and more letters, all in one frame:
        // each letter goes to the field that had the focus when it was typed.
        host.Input.QueuePress(name.ScreenRect.Center);
        host.Input.QueueRelease(name.ScreenRect.Center);
        host.Input.Type("!");
        host.Input.QueuePress(password.ScreenRect.Center);
        host.Input.QueueRelease(password.ScreenRect.Center);
        host.Input.Type("ta");
        host.Frame();
        Assert.True(password.IsFocused);
        // The "!" lands after the existing name and "ta" after "da", so returning to a field
        // continues at the end of its text.
        Assert.Equal(("kobu_runner!", "data"), (name.Text, password.Text));
    }

    [Fact]
    public void AHeldEditingKeyRepeatsAfterAPause()
    {
        var (host, _, field) = Scene();
        using var _ = host;
        field.Focus();
        // Forty letters leave enough to delete that the field cannot run empty during the hold.
        host.TypeText(new string('a', 40));

        host.Input.HoldKey(Key.Backspace);
        host.RunFor(0.3);
        // The key press itself removes one letter, and after 0.3 seconds the repeat has not begun.
        Assert.Equal(39, field.Text.Length);
        host.RunFor(0.7);
        host.Input.ReleaseKey(Key.Backspace);
        var afterHold = field.Text.Length;
        host.RunFor(0.5);

        // After a full second 5 to 20 letters are gone. The range leaves room for tuning the
        // repeat, while the next check shows that release stops it.
        Assert.InRange(afterHold, 20, 35);
        Assert.Equal(afterHold, field.Text.Length);
    }

    [Fact]
    public void CaretEditingNeverSplitsASurrogatePair()
    {
        var (host, _, field) = Scene();
        using var _ = host;
        field.Focus();
        // The emoji takes two chars, so the text has length 4. From the end, Left goes to 3 and
        // then straight to 1, and Delete removes both halves together.
        host.TypeText("a\U0001F436b");

        host.TapKey(Key.Left);
        host.TapKey(Key.Left);
        Assert.Equal(1, field.CaretPosition);
        host.TapKey(Key.Delete);
        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void TabOrderFollowsTheHierarchyOfTheFocusedCanvasAndSkipsHiddenFields()
    {
        var (host, canvas, name) = Scene();
        using var _ = host;
        var hidden = UiFactory.CreateInputField("hidden", canvas.Transform, "");
        var password = UiFactory.CreateInputField("password", canvas.Transform, "Password", isPassword: true);
        // The hidden field sits between the other two in the tree, so moving from name to password
        // has to step over it.
        hidden.Shown = false;
        var popup = UiFactory.CreateCanvas("popup", Canvas.PopupSortOrder);
        var email = UiFactory.CreateInputField("email", popup.Transform, "E-mail");
        var ui = host.World.GetSystem<UiSystem>()!;

        // With nothing focused, the search starts on the popup canvas, which sorts above the login
        // canvas.
        Assert.True(ui.FocusNext());
        Assert.Same(email, ui.Focused);

        // From here the order stays within the login canvas and wraps at both ends: name,
        // password, name, then backwards to password. The popup's field is not visited.
        name.Focus();
        Assert.True(ui.FocusNext());
        Assert.Same(password, ui.Focused);
        Assert.True(ui.FocusNext());
        Assert.Same(name, ui.Focused);
        Assert.True(ui.FocusNext(backwards: true));
        Assert.Same(password, ui.Focused);
    }
}
