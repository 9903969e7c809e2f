using KickDuel.Engine.Input;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>
/// A two-state switch that flips when the pointer goes down on it: <see cref="on"/> shows exactly while
/// on, <see cref="off"/> while off, then <see cref="OnSwitchValueChange"/> runs with the new state.
/// Put it on an object with a widget, so the pointer can hit it.
/// </summary>
public class BaseSwitchButton : Behaviour, IPointerDownHandler
{
    public ActionList<bool> OnSwitchValueChange { get; } = new();

    [Required]

    /// <summary>Shown while the switch is on.</summary>
    public SceneObject on = null!;
    /// <summary>Shown while the switch is off.</summary>
    [Required]
    public SceneObject off = null!;
    public bool isOn = true;

    /// <summary>Writing only stores the value; the look follows at first run and on every press.</summary>
    public bool IsOn
    {
        get => isOn;
        set => isOn = value;
    }

    public override void OnFirstRun() => ShowState();

    /// <summary>Sets the state and its look, without running the listeners.</summary>
    public void Show(bool value)
    {
        isOn = value;
        ShowState();
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        isOn = !isOn;
        ShowState();
        OnSwitchValueChange.Invoke(isOn);
    }

    private void ShowState()
    {
        on.SetActive(isOn);
        off.SetActive(!isOn);
    }
}
