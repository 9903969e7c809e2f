using System.Globalization;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Games.Sumo;

/// <summary>
/// A room whose server referees the duel names each round's result in <see cref="ROUND_KEY"/>; the devices
/// then decide nothing themselves. Without the key (an older server, or one without a platform link) the
/// devices settle each round between themselves as before.
/// </summary>
public sealed partial class SumoGameSyncManager
{
    /// <summary>The referee's round verdicts: present from the room's creation, "index:winner player id" (0: even) once a round is decided.</summary>
    public const string ROUND_KEY = "!round";

    /// <summary>The room has a referee that decides the rounds.</summary>
    public static bool IsRefereed => MultiplayerService.TryGetRoomProperty(ROUND_KEY, out _);

    /// <summary>The referee's latest round verdict, when the room has one.</summary>
    public static (int Round, int Winner)? RefereeRound()
    {
        if (!MultiplayerService.TryGetRoomProperty(ROUND_KEY, out var value) || value is not string text)
        {
            return null;
        }

        var colon = text.IndexOf(':', StringComparison.Ordinal);
        return colon > 0
            && int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var round)
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var winner)
                ? (round, winner)
                : null;
    }

    /// <summary>This round's verdict, once the referee published it, ends the round here.</summary>
    private void FollowReferee()
    {
        if (m_finishedRound || m_roundFinished || RefereeRound() is not { } verdict || verdict.Round != m_roundCounter)
        {
            return;
        }

        if (MGNWGameManager.I.LocalPlayer is SumoPlayer { IsAlive: true } me)
        {
            me.TakeRefereeVerdict(verdict.Winner);
        }
    }
}
