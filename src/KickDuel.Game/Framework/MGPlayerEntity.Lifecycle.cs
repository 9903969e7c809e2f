/*
 * Ties a networked player to its match from creation to destruction. Creation fills the local or
 * opponent slot in the registry, takes name and id from the nickname and binds the fighter figure;
 * the first run claims the slot again, binds the UI panels and starts a bound fighter's intro;
 * destruction gives the slot back. IsLocal picks the side in the first two steps, so the view's
 * ownership has to be known before OnCreated runs.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Framework;

public abstract partial class MGPlayerEntity
{
    private static MGUIHandler? Ui => MGNetWorkClassCaller.I?.m_uiHandler;

    public override void OnCreated()
    {
        m_transform = Object;
        m_score = 0;
        var registry = MGNWGameManager.I;
        var background = MGNetWorkClassCaller.I?.m_background;
        if (IsLocal())
        {
            // The nickname is enough for the identity here; m_pPlayer of the local player is
            // filled in OnFirstRun.
            m_wgpUserInfo = SplitNickName(MultiplayerService.GetLocalNickName());
            registry.LocalPlayer = this;
            BindFighter(background?.m_localSumo);
            return;
        }

        registry.OppPlayer = this;
        // Set before the look-up, so the early return below still leaves a zero balance and empty
        // texts.
        m_wgpUserInfo = new WGPOrvoWalletUserShort(0, string.Empty, string.Empty);
        if (OtherPlayer() is not { } other)
        {
            Log.Info(GetType().Name, "the opponent has already left");
            return;
        }

        m_pPlayer = other;
        // The round-end panel waits for OnFirstRun, which passes true.
        BindOpponentPanels(includeRoundEnd: false);
        m_wgpUserInfo = SplitNickName(other.NickName);
        BindFighter(background?.m_oppSumo);
    }

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        var registry = MGNWGameManager.I;
        if (IsLocal())
        {
            registry.LocalPlayer = this;
            m_pPlayer = MultiplayerService.GetLocalPlayer();
            BindLocalPanels();
        }
        else
        {
            registry.OppPlayer = this;
            // Looked up again, so an opponent not found at creation can still get its member and
            // panels.
            if (OtherPlayer() is { } other)
            {
                m_pPlayer = other;
                BindOpponentPanels(includeRoundEnd: true);
            }
        }

        // Applies to both sides; without a bound figure there is no intro to start.
        if (m_localHandler.Exists())
        {
            m_localHandler!.SetState(SumoLocalHandler.STATE.INTRO);
        }
    }

    public override void OnDestroyed()
    {
        // Read through _i, which may be null: a player that outlives the registry has no slot to
        // clear.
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

    /// <summary>Takes the fighter figure of this player, if the screen has one.</summary>
    protected virtual void BindFighter(SumoLocalHandler? fighter) => m_localHandler = fighter;

    /// <summary>The room member this copy stands for: its spawner, else the first other player.</summary>
    protected NetPlayer? OtherPlayer()
    {
        var others = MultiplayerService.GetOtherPlayers();
        if (others.Length == 0)
        {
            return null;
        }

        // Without a view the owner is 0. With others 2 and 3, owner 3 gives member 3, while owner
        // 5 matches nobody and falls through to member 2.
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

    private void BindLocalPanels()
    {
        if (Ui is not { } ui)
        {
            return;
        }

        Bind(ui.popupHud?.uiPlayer);
        Bind(ui.popupReady?.uiPlayer);
        Bind(ui.popupRoundEnd?.uiPlayer);
    }

    private void BindOpponentPanels(bool includeRoundEnd)
    {
        if (Ui is not { } ui)
        {
            return;
        }

        Bind(ui.popupHud?.uiHatter);
        Bind(ui.popupReady?.uiOpponent);
        if (includeRoundEnd)
        {
            Bind(ui.popupRoundEnd?.uiOpponent);
        }
    }

    /// <summary>
    /// A missing popup or panel arrives as null through the callers' ?. chains and is skipped.
    /// </summary>
    private void Bind(InfoUI? panel)
    {
        if (panel is not null)
        {
            panel.Player = this;
        }
    }
}
