/*
 * Enters a networked player copy in the registry, gives it its name, handler and panels, and takes
 * it out again when it is destroyed. IsMine picks the branch: the local copy fills LocalPlayer,
 * the other one OppPlayer. OnCreated sets the slot, the user info and m_localHandler; OnFirstRun
 * sets the slot again and binds panels. An opponent copy also needs a room member from
 * OtherPlayer, and without one both methods stop early.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Games.Penalty;

public sealed partial class FootballPlayer
{
    /// <summary>
    /// A copy without a View counts as local.
    /// </summary>
    private bool IsMine => View?.IsOwnedLocally ?? true;

    public override void OnCreated()
    {
        m_transform = Object;
        m_score = 0;
        var registry = MGNWGameManager.I;
        var background = MGNetWorkClassCaller.I?.m_background;
        if (IsMine)
        {
            m_wgpUserInfo = SplitNickName(MultiplayerService.GetLocalNickName());
            registry.LocalPlayer = this;
            m_localHandler = background?.m_localSumo;
            return;
        }

        // The slot and an empty user info are set before the lookup, so they hold even when no
        // other member is found; m_pPlayer, the panels and m_localHandler are then left untouched.
        registry.OppPlayer = this;
        m_wgpUserInfo = new WGPOrvoWalletUserShort(0, string.Empty, string.Empty);
        if (OtherPlayer() is not { } other)
        {
            Log.Info(nameof(FootballPlayer), "the opponent has already left");
            return;
        }

        m_pPlayer = other;
        BindOpponentPanels(includeRoundEnd: false);
        m_wgpUserInfo = SplitNickName(other.NickName);
        m_localHandler = background?.m_oppSumo;
    }

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        var registry = MGNWGameManager.I;
        if (IsMine)
        {
            registry.LocalPlayer = this;
            m_pPlayer = MultiplayerService.GetLocalPlayer();
            BindLocalPanels();
            return;
        }

        registry.OppPlayer = this;
        if (OtherPlayer() is not { } other)
        {
            return;
        }

        m_pPlayer = other;
        // Binds the round-end panel too, which OnCreated leaves out.
        BindOpponentPanels(includeRoundEnd: true);
    }

    public override void OnDestroyed()
    {
        var registry = MGNWGameManager._i;
        if (registry is not null)
        {
            // Clear only our own slot: the registry may already hold a newer entity.
            if (ReferenceEquals(registry.LocalPlayerRaw, this))
            {
                registry.LocalPlayer = null;
            }

            if (ReferenceEquals(registry.OppPlayerRaw, this))
            {
                registry.OppPlayer = null;
            }
        }

        base.OnDestroyed();
    }

    /// <summary>The round is decided: the match manager's round-end sequence runs.</summary>
    public void OnResultCallBack() => MGNetWorkClassCaller.I?.m_gsyncManager?.RoundFinished();

    /// <summary>The room member this copy stands for: its spawner, else the first other player.</summary>
    private NetPlayer? OtherPlayer()
    {
        var others = MultiplayerService.GetOtherPlayers();
        if (others.Length == 0)
        {
            return null;
        }

        // Without a View the owner is 0. With members 3 and 7, owner 7 gives member 7, while owner
        // 9 matches nobody and gives member 3, the first in the array.
        var owner = View?.OwnerId ?? 0;
        foreach (var p in others)
        {
            if (p.Id == owner)
            {
                return p;
            }
        }

        return others[0];
    }

    /// <summary>Name and id from a nickname; one that cannot be split gives two empty texts. The balance is never known here.</summary>
    private static WGPOrvoWalletUserShort SplitNickName(string nickName)
    {
        WGPOrvoWalletUser.GetUserNameAndIDFronNetUser(nickName, out var userName, out var userID);
        return new WGPOrvoWalletUserShort(0, userName, userID);
    }
}
