using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The matches that were registered with the game server but not yet settled, kept in the data folder
/// so that a later sign-in can settle them. Match ids are compared as exact texts.
/// </summary>
public sealed partial class WGPStorage : MGSingleton<WGPStorage>
{
    public const string FileName = "/playerinfo.dat";

    /// <summary>The records as this window holds them, loaded from the file when the store is created.</summary>
    public WGPSaveData m_saveData = new();

    // What this window changed since it loaded: its word stands for these in a merge with the file;
    // every other record is the file's (another window's, or another account's).
    private readonly HashSet<string> m_touched = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_removed = new(StringComparer.Ordinal);

    private List<WGPMatchInfo> Matches => m_saveData.m_pendingMatchs;

    public override void OnCreated()
    {
        base.OnCreated();
        if (ReferenceEquals(instance, this))
        {
            Load();
            HoldLiveLock();
        }
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        ReleaseLiveLock();
    }

    /// <summary>Adds the record unless one with its match id is stored, and saves: a stake is held from now on.</summary>
    public void AddPendingMatch(WGPMatchInfo info)
    {
        if (info is null || IsMatchExists(info))
        {
            return;
        }

        Matches.Add(info);
        m_touched.Add(info.Key);
        Save();
    }

    /// <summary>Keeps the record (the same object) in the list and saves: every move of a stake is on disk before it is acted on.</summary>
    public void Put(WGPMatchInfo record)
    {
        if (!Matches.Exists(m => ReferenceEquals(m, record)))
        {
            Matches.Add(record);
        }

        // This window acts on the record from now on.
        record.Holder = RunId;
        m_touched.Add(record.Key);
        Save();
    }

    /// <summary>Drops the record (the same object) and saves.</summary>
    public void Remove(WGPMatchInfo record)
    {
        if (Matches.RemoveAll(m => ReferenceEquals(m, record)) > 0)
        {
            m_touched.Remove(record.Key);
            m_removed.Add(record.Key);
            Save();
        }
    }

    public void ClearMe()
    {
        foreach (var m in Matches)
        {
            Forgotten(m);
        }

        Matches.Clear();
        Save();
    }

    public void ClearClosedMatch()
    {
        foreach (var m in Matches.Where(m => m.IsClosed))
        {
            Forgotten(m);
        }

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

        Forgotten(Matches[index]);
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
            m_touched.Add(match.Key);
            if (delete)
            {
                Forgotten(match);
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
            m_touched.Add(match.Key);
            Save();
        }
    }

    /// <summary>True when the list is empty; else whether the first record names the user.</summary>
    public bool IsMatchBelongTo(string userID) => Matches.Count == 0 || Matches[0].ContainsUser(userID);

    public bool HavePendingMatch() => Matches.Count > 0;

    private void Forgotten(WGPMatchInfo record)
    {
        m_touched.Remove(record.Key);
        m_removed.Add(record.Key);
    }
}
