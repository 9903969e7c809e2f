using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>Base of the settings toggles: a toggle widget whose changes reach <see cref="OnValueChanged"/>, and a caption.</summary>
public abstract class ToggleButtonBase : Behaviour
{
    /// <summary>The toggle widget whose changes reach OnValueChanged.</summary>
    [Required]
    public Toggle m_SwitchToggle = null!;
    public Label? m_LblText;

    public override void OnCreated() => m_SwitchToggle.OnValueChanged.AddListener(OnValueChanged);

    public override void OnFirstRun()
    {
    }

    public virtual void OnValueChanged(bool value)
    {
    }

    public void AddValueChangedListener(Action<bool> action) => m_SwitchToggle.OnValueChanged.AddListener(action);

    public void RemoveValueChangedListener(Action<bool> action) => m_SwitchToggle.OnValueChanged.RemoveListener(action);

    public override void OnDestroyed()
    {
        // The toggle may already read as gone while its object is destroyed; keep the one we hold then.
        m_SwitchToggle = Object.GetBehaviour<Toggle>() ?? m_SwitchToggle;
        m_SwitchToggle.OnValueChanged.RemoveAllListeners();
    }
}
