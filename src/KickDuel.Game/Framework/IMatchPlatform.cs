using KickDuel.Engine.Hosting;

namespace KickDuel.Game.Framework;

/// <summary>
/// The stake platform as the match framework sees it: who is signed in on this device, and the stake
/// of the match the room plays. The platform client implements it; the game's boot installs it.
/// </summary>
public interface IMatchPlatform
{
    /// <summary>Reads the signed-in user afresh from the device's settings.</summary>
    void LoadSignedInUser();

    /// <summary>The signed-in user's name; empty when nobody is.</summary>
    string UserName { get; }

    /// <summary>The signed-in user's id; empty when nobody is.</summary>
    string UserId { get; }

    /// <summary>The first round started: the stake counts as conceded until this device reports the result.</summary>
    void MatchStarted(string matchID);

    /// <summary>The room's master published the match id: the other device takes the match as its own to report.</summary>
    void MatchIdFromRoom(string matchID);
}

/// <summary>The device's <see cref="IMatchPlatform"/>.</summary>
public static class MatchPlatform
{
    private static readonly DeviceSlot<IMatchPlatform?> s_current = new();
    private static readonly DeviceSlot<bool> s_missingLogged = new();

    public static void Install(IMatchPlatform platform) => s_current.Value = platform;

    /// <summary>The installed platform; none (and one error in the log) on a device the game's boot did not set up.</summary>
    public static IMatchPlatform? Current
    {
        get
        {
            if (s_current.Value is null && !s_missingLogged.Value)
            {
                s_missingLogged.Value = true;
                Log.Error(nameof(MatchPlatform), "no stake platform installed on this device: nobody is signed in and no stake is kept");
            }

            return s_current.Value;
        }
    }
}
