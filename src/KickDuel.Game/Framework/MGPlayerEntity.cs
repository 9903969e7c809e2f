using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

/// <summary>
/// What every game's networked player carries, one per room member on every device: the room member
/// and the platform identity taken from its nickname, the score of the round and the rounds won. It
/// registers as the local or the opponent's player, has the UI controller bind the player panels to
/// it and mirrors its position through the state stream.
/// The template puts its <see cref="NetView"/> first, so ownership is known when it is created.
/// </summary>
public abstract class MGPlayerEntity : MGNetworkEntity
{
    /// <summary>Share of the remaining distance the opponent's copy closes per second of step time.</summary>
    public const float FOLLOW_RATE = 7.5f;

    public NetPlayer? m_pPlayer;
    public SceneObject? m_transform;
    public int m_score;
    public int m_roundWinCounter;
    public Vector3 m_desiredPos;
    public bool m_firstUpdate = true;
    public WGPOrvoWalletUserShort m_wgpUserInfo;
    public int m_roundIndex;

    public NetPlayer? PPlayer => m_pPlayer;

    public int RoundWinCounter => m_roundWinCounter;

    /// <summary>A copy: the record is a value.</summary>
    public WGPOrvoWalletUserShort WGPUserInfo => m_wgpUserInfo;

    public void IncreaseRoundWinCounter() => m_roundWinCounter++;

    public int GetScore() => m_score;

    public void AddScore(int add) => m_score += add;

    /// <summary>True when the object has no view (a test or an offline figure), else whether it is owned here.</summary>
    public bool IsLocal() => View?.IsOwnedLocally ?? true;

    /// <summary>The per-round reset; the round wins stay.</summary>
    public virtual void ResetMe(int roundIndex)
    {
        m_score = 0;
        m_roundIndex = roundIndex;
    }

    /// <summary>The round is decided: the game's match manager ends it.</summary>
    public abstract void OnResultCallBack();

    /// <summary>The screen's UI, or none: the framework's own test screens and the sumo rig run matches without one.</summary>
    private static IMatchUi? Ui => MGNetWorkClassCaller.I?.m_uiHandler;

    public override void OnCreated()
    {
        m_transform = Object;
        m_score = 0;
        var registry = MGNWGameManager.I;
        if (IsLocal())
        {
            m_wgpUserInfo = SplitNickName(MultiplayerService.GetLocalNickName());
            registry.LocalPlayer = this;
            return;
        }

        registry.OppPlayer = this;
        m_wgpUserInfo = new WGPOrvoWalletUserShort(0, string.Empty, string.Empty);
        if (OtherPlayer() is not { } other)
        {
            Log.Info(GetType().Name, "the opponent has already left");
            return;
        }

        m_pPlayer = other;
        BindOpponentPanels(includeRoundEnd: false);
        m_wgpUserInfo = SplitNickName(other.NickName);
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
            if (OtherPlayer() is { } other)
            {
                m_pPlayer = other;
                BindOpponentPanels(includeRoundEnd: true);
            }
        }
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

    /// <summary>The room member this copy stands for: its spawner, else the first other player.</summary>
    protected NetPlayer? OtherPlayer()
    {
        var others = MultiplayerService.GetOtherPlayers();
        if (others.Length == 0)
        {
            return null;
        }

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
        NetName.Split(nickName, out var userName, out var userID);
        return new WGPOrvoWalletUserShort(0, userName, userID);
    }

    private void BindLocalPanels() => Ui?.BindPlayerPanels(this, local: true, includeRoundEnd: true);

    private void BindOpponentPanels(bool includeRoundEnd) => Ui?.BindPlayerPanels(this, local: false, includeRoundEnd);

    public override void UpdateLocalEnity()
    {
        if (m_firstUpdate)
        {
            m_desiredPos = Object.Position;
            m_firstUpdate = false;
        }
    }

    /// <summary>The opponent's copy glides: each tick closes a fixed share of the remaining distance.</summary>
    public override void UpdateOtherEntity() =>
        Object.Position = Vector3.Lerp(Object.Position, m_desiredPos, Time.DeltaTime * FOLLOW_RATE);

    public override void OnGameSerializeView(StateStream stream, CallInfo info)
    {
        if (stream.IsSending)
        {
            stream.Write(Object.Position);
            return;
        }

        var pos = stream.ReadVector();
        if (stream.Malformed)
        {
            return;
        }

        m_desiredPos = pos;
        if (m_firstUpdate)
        {
            Object.Position = pos;
        }

        m_firstUpdate = false;
    }

    /// <summary>Sent before the current start stamp "#rt": it belongs to an earlier round.</summary>
    protected static bool IsBeforeRoundStart(CallInfo info)
    {
        if (MGNetWorkClassCaller.I?.m_nwRoomTimer is not { } timer || unchecked(info.SentTime - timer.RoomStartTimestamp) >= 0)
        {
            return false;
        }

        Log.Info(nameof(MGPlayerEntity), "dropped a call sent before this round's start");
        return true;
    }
}
