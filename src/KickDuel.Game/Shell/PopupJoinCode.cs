using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Net.Protocol;

namespace KickDuel.Game.Shell;

/// <summary>
/// "Join with code": a field for a friend's code (case and spaces do not matter), Join, and Cancel. A code
/// the room service refuses leaves the popup up with the reason under the field.
/// </summary>
public sealed class PopupJoinCode : BasePopup
{
    public const string NOT_A_CODE = "A code has six letters and digits";
    public const string JOINING = "Joining…";
    public const string CANNOT_CONNECT = "Cannot connect to server!";

    [Required]
    public TextInput m_InputCode = null!;
    /// <summary>Why the last code did not work, or that it is being tried.</summary>
    [Required]
    public Label m_LblError = null!;
    [Required]
    public Button m_BtnJoin = null!;

    /// <summary>Sends a well-formed code on; false when it could not be sent. The controller sets it.</summary>
    public Func<string, bool>? m_join;

    /// <summary>A code is on its way to the room service.</summary>
    public bool IsJoining { get; private set; }

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        m_BtnJoin.OnClick.AddListener(Join);
        m_InputCode.OnSubmit.AddListener(_ => Join());
    }

    public override void Show()
    {
        IsJoining = false;
        m_LblError.Text = string.Empty;
        m_BtnJoin.Interactable = true;
        base.Show();
        m_InputCode.Focus();
    }

    public void Join()
    {
        if (IsJoining)
        {
            return;
        }

        if (RoomCode.Normalize(m_InputCode.Text) is not { } code)
        {
            m_LblError.Text = NOT_A_CODE;
            return;
        }

        m_InputCode.SetTextWithoutNotify(code);
        if (m_join?.Invoke(code) != true)
        {
            m_LblError.Text = CANNOT_CONNECT;
            return;
        }

        IsJoining = true;
        m_BtnJoin.Interactable = false;
        m_LblError.Text = JOINING;
    }

    /// <summary>The room service said no (no such room, a full one, too many tries): the reason, and another try.</summary>
    public void Refused(string reason)
    {
        IsJoining = false;
        m_BtnJoin.Interactable = true;
        m_LblError.Text = reason;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        m_BtnJoin.OnClick.RemoveAllListeners();
        m_InputCode.OnSubmit.RemoveAllListeners();
    }
}
