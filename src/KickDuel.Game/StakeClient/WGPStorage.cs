using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The matches that were registered with the game server but not yet settled, kept in the data folder
/// so that a later sign-in can settle them. Match ids are compared as exact texts.
/// </summary>
public sealed partial class WGPStorage : MGSingleton<WGPStorage>
{
    public const string FileName = "/playerinfo.dat";

    public WGPSaveData m_saveData = new();

    private List<WGPMatchInfo> Matches => m_saveData.m_pendingMatchs;

    public override void OnCreated()
    {
        base.OnCreated();
        if (ReferenceEquals(instance, this))
        {
            Load();
        }
    }

    /// <summary>Adds the record unless one with its match id is stored, and saves: a stake is held from now on.</summary>
    public void AddPendingMatch(WGPMatchInfo info)
    {
        if (info is null || IsMatchExists(info))
        {
            return;
        }

        Matches.Add(info);
        Save();
    }

    /// <summary>Keeps the record (the same object) in the list and saves: every move of a stake is on disk before it is acted on.</summary>
    public void Put(WGPMatchInfo record)
    {
        if (!Matches.Exists(m => ReferenceEquals(m, record)))
        {
            Matches.Add(record);
        }

        Save();
    }

    /// <summary>Drops the record (the same object) and saves.</summary>
    public void Remove(WGPMatchInfo record)
    {
        if (Matches.RemoveAll(m => ReferenceEquals(m, record)) > 0)
        {
            Save();
        }
    }

    public void ClearMe()
    {
        Matches.Clear();
        Save();
    }

    public void ClearClosedMatch()
    {
        Matches.RemoveAll(m => m.IsClosed);
        Save();
    }

    public bool RemoveMatchPending(string matchID, bool save)
    {
        var index = Matches.FindIndex(m => m.MatchID == matchID);
        if (index < 0)
        {
            return false;
        }

        Matches.RemoveAt(index);
        if (save)
        {
            Save();
        }

        return true;
    }

    /// <summary>Marks the record closed (and with <paramref name="delete"/> removes it); saves in every case.</summary>
    public void CloseMatch(string matchID, bool delete)
    {
        if (GetMatchByMatchID(matchID) is { } match)
        {
            match.IsClosed = true;
            if (delete)
            {
                Matches.Remove(match);
            }
        }

        Save();
    }

    public bool IsMatchExists(WGPMatchInfo info) => info is not null && GetMatchByMatchID(info.MatchID) is not null;

    public WGPMatchInfo? GetMatchByMatchID(string matchID) => Matches.Find(m => m.MatchID == matchID);

    public WGPMatchInfo? GetMatchInfo(WGPMatchInfo info) => info is null ? null : Matches.Find(m => m.IsSameMatch(info));

    public void UpdateMatchInfo(string matchID, string winner)
    {
        if (GetMatchByMatchID(matchID) is { } match)
        {
            match.Winner = winner;
            Save();
        }
    }

    /// <summary>True when the list is empty; else whether the first record names the user.</summary>
    public bool IsMatchBelongTo(string userID) => Matches.Count == 0 || Matches[0].ContainsUser(userID);

    public bool HavePendingMatch() => Matches.Count > 0;
}
