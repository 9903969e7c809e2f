using System.Collections;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Games.Shooting;

public sealed partial class ShootingNetworkManager
{
    /// <summary>Seconds the leave message gets before the link is closed.</summary>
    public const float LEAVE_GRACE = 0.2f;

    private bool m_leaving;

    /// <summary>Leaves the yard for the match screen.</summary>
    public void ExitToMatch() => Leave(GameScreens.IngameScene);

    /// <summary>Leaves this yard and looks for a fresh one.</summary>
    public void PlayAgain() => Leave(GameScreens.ShootingTestLevel);

    private void Leave(string screen)
    {
        if (m_leaving)
        {
            return;
        }

        m_leaving = true;
        StartSequence(Leaving(screen));
    }

    private IEnumerator Leaving(string screen)
    {
        yield return Wait.EndOfFrame;
        if (MultiplayerService.IsInRoom())
        {
            MultiplayerService.LeaveRoom();
            MultiplayerService.FlushOutgoing();
            yield return Wait.Seconds(LEAVE_GRACE);
        }

        MultiplayerService.Disconnect();
        Device.Screens.Load(screen);
    }
}
