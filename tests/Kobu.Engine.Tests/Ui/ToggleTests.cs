/*
 * Checks that a toggle's IsOn, its checkmark and its OnValueChanged handlers stay in step, whether
 * the change comes from a click or from code. Both tests create the headless host before any
 * widget and collect notifications in a list, so their order and number can be asserted.
 */
namespace Kobu.Engine.Tests.Ui;

using Kobu.Engine.Hosting;
using Kobu.Engine.Ui;
using Xunit;

public class ToggleTests
{
    [Fact]
    public void AClickFlipsTheToggleAndTellsTheHandlersTheNewValue()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var toggle = UiFactory.CreateToggle("remember", canvas.Transform, "Remember me");
        var seen = new List<bool>();
        toggle.OnValueChanged += seen.Add;

        host.ClickWidget(toggle);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);
        // The label is a child of the toggle, and a click on it must count as one on the toggle.
        host.ClickWidget(toggle.GetComponentInChildren<UiText>()!);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark.Enabled);
        Assert.Equal(new[] { true, false }, seen);

        toggle.Interactable = false;
        host.ClickWidget(toggle);
        Assert.False(toggle.IsOn);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void SettingTheValueNotifiesOnlyOnChangeAndCanBeSilent()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("c");
        var toggle = UiFactory.CreateToggle("t", canvas.Transform, "t");
        var seen = new List<bool>();
        toggle.OnValueChanged += seen.Add;

        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);
        // The value is already true, so this assignment changes nothing and raises nothing.
        toggle.IsOn = true;
        Assert.Empty(seen);

        toggle.IsOn = false;
        // Delegates with the same target and method compare equal, so this second seen.Add removes
        // the first.
        toggle.OnValueChanged -= seen.Add;
        toggle.IsOn = true;
        Assert.Equal(new[] { false }, seen);
    }
}
