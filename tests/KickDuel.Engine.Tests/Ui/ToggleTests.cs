/*
 * Checks that a toggle notifies its listeners of changes made by click or by code, but not of
 * repeated values, silent sets or clicks while it is disabled.
 */
using KickDuel.Engine.Ui;

namespace KickDuel.Engine.Tests.Ui;

public sealed class ToggleTests
{
    [Fact]
    public void Value_changed_actions_run_only_when_the_value_changes()
    {
        var ui = new UiFixture();
        var seen = new List<bool>();
        var toggle = ui.Build(() => WidgetFactory.Toggle("sound", null, isOn: true));
        toggle.OnValueChanged.AddListener(seen.Add);

        // The toggle is already on, then is turned off silently, so the last assignment finds it
        // off: none of the three notifies.
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        Assert.Empty(seen);

        ui.Click(toggle);
        ui.Click(toggle);
        toggle.IsOn = false;
        Assert.Equal([true, false], seen);

        toggle.Interactable = false;
        ui.Click(toggle);
        Assert.False(toggle.IsOn);
        Assert.Equal(2, seen.Count);
    }
}
