using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>
/// Base of every popup: the visible content hangs under one root child that shows and hides, with an
/// optional show clip and hide clip; the close button runs a list of actions. The popup component
/// itself stays active, so its per-frame work and sequences keep running while it is hidden.
/// One record per device of the popup shown last, so that showing a popup can hide the one before it.
/// Build the root and widgets first and set the fields, then attach: the set-up runs when created.
/// </summary>
public abstract class BasePopup : Behaviour, IClipEventReceiver
{
    public const string ROOT_HIDE = "RootHide";

    private static readonly DeviceSlot<BasePopup?> s_currPopup = new();

    /// <summary>The close button; it hides the popup unless m_hideOnClose is off, and runs the listeners added to it.</summary>
    public Button? m_BtnClose;
    /// <summary>The clip played when the popup shows; none shows it at once.</summary>
    public WidgetClip? m_AnimShow;
    /// <summary>The clip played when the popup hides; its end hides the root. None hides it at once.</summary>
    public WidgetClip? m_AnimHide;
    /// <summary>Stays up when another popup shows; when off, the next popup shown hides this one.</summary>
    public bool m_overlay = true;

    /// <summary>The close button hides the popup; off where it asks first and the popup stays while it asks.</summary>
    public bool m_hideOnClose = true;
    /// <summary>Back (Esc, the gamepad's B) presses the close button: on only where closing just goes back, never where it leaves a match.</summary>
    public bool m_backCloses;
    /// <summary>Plays the show and hide clips; found or added on the popup's object when there are clips.</summary>
    public ClipPlayer? m_Animation;
    /// <summary>What shows and hides: the first child when the builder sets none. A popup that shows its own panel (the plain login form) has none.</summary>
    public SceneObject? m_Root;
    protected bool m_showing;

    /// <summary>The popup shown last on this device; a destroyed one reads as none.</summary>
    public static BasePopup? m_currPopup
    {
        get => s_currPopup.Value.Exists() ? s_currPopup.Value : null;
        private set => s_currPopup.Value = value;
    }

    public bool IsShowing => m_showing;

    public override void OnCreated()
    {
        if (m_Root is null && Object.Children.Count > 0)
        {
            m_Root = Object.Children[0];
            m_Root.SetActive(false);
        }

        if (m_AnimShow is not null || m_AnimHide is not null)
        {
            m_Animation ??= Object.GetBehaviour<ClipPlayer>() ?? Object.AddBehaviour<ClipPlayer>();
            m_Animation.PlayAutomatically = false;
        }

        if (m_AnimHide is not null)
        {
            AddEventToEndHideAnim();
        }

        if (m_hideOnClose)
        {
            m_BtnClose?.OnClick.AddListener(Hide);
        }
        if (m_AnimShow is not null)
        {
            m_Animation!.AddClip(m_AnimShow, m_AnimShow.Name);
        }

        if (m_AnimHide is not null)
        {
            m_Animation!.AddClip(m_AnimHide, m_AnimHide.Name);
        }
    }

    public virtual void Show()
    {
        m_Root?.SetActive(true);
        LetPointerThrough(false);
        if (m_AnimShow is not null && m_Animation is not null)
        {
            Log.Info(GetType().Name, "Show animation");
            m_Animation.Play(m_AnimShow.Name);
        }
        else if (m_AnimHide is not null && m_Animation is not null && m_Animation.IsPlayingClip(m_AnimHide.Name))
        {
            // A late end event of a hide still playing must not hide the popup that shows now.
            m_Animation.Stop();
        }

        m_showing = true;
        var last = m_currPopup;
        if (last is not null && !ReferenceEquals(last, this) && !last.m_overlay && last.IsShowing)
        {
            last.Hide();
        }

        m_currPopup = this;
    }

    public virtual void Hide()
    {
        m_showing = false;

        // While its hide clip fades it out, the popup no longer takes presses meant for what shows next.
        LetPointerThrough(true);
        if (m_AnimHide is null || m_Animation is null)
        {
            RootHide();
            return;
        }

        m_Animation.Play(m_AnimHide.Name);
    }

    public override void OnDestroyed() => m_BtnClose?.OnClick.RemoveAllListeners();

    public void AddCloseListener(Action action) => m_BtnClose?.OnClick.AddListener(action);

    public void RemoveCloseListener(Action action) => m_BtnClose?.OnClick.RemoveListener(action);

    bool IClipEventReceiver.OnClipEvent(string name)
    {
        if (name != ROOT_HIDE)
        {
            return false;
        }

        RootHide();
        return true;
    }

    /// <summary>The exit sequence of the match screen's UI controller, when there is one; it asks nothing.</summary>
    protected static void ExitThroughController() => MGUIHandler.Current?.OnExitButtonClicked();

    /// <summary>A player's leave: through the exit confirmation while leaving would concede a started match.</summary>
    protected static void LeaveThroughController() => MGUIHandler.Current?.RequestLeave();

    private void RootHide() => m_Root?.SetActive(false);

    private void LetPointerThrough(bool through)
    {
        if (m_Root is null)
        {
            return;
        }

        var group = m_Root.GetBehaviour<AlphaGroup>() ?? m_Root.AddBehaviour<AlphaGroup>();
        group.BlocksPointer = !through;
        group.Interactable = !through;
    }

    private void AddEventToEndHideAnim() => m_AnimHide!.AddEvent(m_AnimHide.Length, ROOT_HIDE);
}
