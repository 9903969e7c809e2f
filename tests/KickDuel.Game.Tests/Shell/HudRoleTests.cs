using KickDuel.Game.Shell;
using KickDuel.Game.Tests.Games.Penalty;

namespace KickDuel.Game.Tests.Shell;

/// <summary>The HUD's action button says what the local player does in the round.</summary>
public sealed class HudRoleTests
{
    [Theory]
    [InlineData(true, PopupGameHud.SHOOT)]
    [InlineData(false, PopupGameHud.SAVE)]
    public void The_action_button_follows_the_role(bool localKicks, string text)
    {
        var rig = new MatchRig("hud-role");
        rig.StartRound(localKicks);
        rig.Host.RunFrames(2);
        Assert.Equal(text, rig.Host.Run(() => rig.Ui.popupHud!.m_actionButton!.Text));
    }
}
