using KickDuel.Engine.Input;

namespace KickDuel.Game.Shell;

/// <summary>
/// The rules card: roles, picking a spot, the end of a match, the keys and what leaving does to the
/// stake. The menu's "How to play" shows it, and so does a player's first match, once (remembered in
/// the settings), before it begins. Its button, Esc and Enter close it; a match waiting for it starts then.
/// </summary>
public sealed class PopupRules : BasePopup
{
    /// <summary>Settings key: the card was shown before a first match on this installation.</summary>
    public const string SEEN_KEY = "RULES_SEEN";

    private Action? m_then;
    private long m_shownFrame = -1;

    public override void OnCreated()
    {
        // The close runs the waiting match too, so it is ours, not the base's plain hide.
        m_hideOnClose = false;
        base.OnCreated();
        AddCloseListener(Close);
    }

    /// <summary>True when the card was already shown before a first match on this installation.</summary>
    public bool Seen => Device.Settings.GetBool(SEEN_KEY);

    /// <summary>Shows the card; <paramref name="then"/> runs when it closes.</summary>
    public void ShowThen(Action? then)
    {
        m_then = then;
        m_shownFrame = Device.Time.FrameCount;
        Show();
    }

    /// <summary>
    /// Runs <paramref name="start"/> at once, or after the card the first time a match is asked for; the
    /// card counts as seen as soon as it shows, so a run that ends on it does not show it again.
    /// </summary>
    public void BeforeFirstMatch(Action start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (Seen)
        {
            start();
            return;
        }

        var settings = Device.Settings;
        settings.SetBool(SEEN_KEY, true);
        settings.Save();
        ShowThen(start);
    }

    public void Close()
    {
        if (!IsShowing)
        {
            return;
        }

        Hide();
        var then = m_then;
        m_then = null;
        then?.Invoke();
    }

    public override void OnFrame()
    {
        var input = Device.Input;
        // Not the key that opened it (Enter on a focused Play): only one pressed once it shows.
        if (IsShowing && Device.Time.FrameCount > m_shownFrame && (input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.Enter)))
        {
            Close();
        }
    }
}
