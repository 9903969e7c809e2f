using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>
/// "Play a friend": the private room's code while the owner waits for the friend, with Copy (to the
/// clipboard) and Cancel, which leaves the room. Until the room exists it says that one is being made.
/// </summary>
public sealed class PopupFriendCode : BasePopup
{
    public const string MAKING = "Making a private room…";
    public const string SHARE = "Give your friend this code. The match starts when they join.";
    public const string COPIED = "Code copied";
    public const string NO_CODE = "------";

    /// <summary>The code, large.</summary>
    [Required]
    public Label m_LblCode = null!;
    /// <summary>What to do with it, or that the room is being made.</summary>
    [Required]
    public Label m_LblInfo = null!;
    /// <summary>Puts the code on the clipboard.</summary>
    [Required]
    public Button m_BtnCopy = null!;

    /// <summary>The code shown, or null while the room is being made.</summary>
    public string? Code { get; private set; }

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        m_BtnCopy.OnClick.AddListener(Copy);
        AddCloseListener(LeaveThroughController);
    }

    /// <summary>Shows the popup as the room is asked for.</summary>
    public void ShowMaking()
    {
        Code = null;
        m_LblCode.Text = NO_CODE;
        m_LblInfo.Text = MAKING;
        m_BtnCopy.Interactable = false;
        Show();
    }

    /// <summary>The room exists: its code, ready to copy.</summary>
    public void ShowCode(string code)
    {
        Code = code;
        m_LblCode.Text = code;
        m_LblInfo.Text = SHARE;
        m_BtnCopy.Interactable = true;
        if (!IsShowing)
        {
            Show();
        }
    }

    public void Copy()
    {
        if (Code is not { } code)
        {
            return;
        }

        DeviceContext.Current.Input.SetClipboard(code);
        MGInformUI.I?.ShowText(COPIED, 1.5f, false);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        m_BtnCopy.OnClick.RemoveAllListeners();
    }
}
