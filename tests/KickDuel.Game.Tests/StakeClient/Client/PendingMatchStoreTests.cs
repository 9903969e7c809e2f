/*
 * Checks the list of pending matches that WGPStorage keeps on disk, using headless devices that
 * share one temporary folder. Most of the checks write through one device and read through a later
 * one, so what they assert has passed through the file and not just through memory. The two-window
 * tests keep two hosts alive on the same folder and interleave their calls. The others damage the
 * file or its folder and look at what the store does next. Store calls run inside
 * HeadlessHost.Run, because WGPStorage.Instance is the store of the device that is current there.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.StakeClient.Client;

public sealed class PendingMatchStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Must match the path the store uses under the device folder, since tests plant, damage and
    /// inspect the file here directly.
    /// </summary>
    private string DataFile => Path.Combine(_folder.Path, "data", "playerinfo.dat");

    /// <summary>
    /// Step and Winner stay at their defaults, which the first test reads back as Registered and
    /// the word "null".
    /// </summary>
    private static WGPMatchInfo Match(string id, string p1 = "u-1", string p2 = "u-2", string gameType = "g-1") =>
        new() { GameTypeId = gameType, MatchID = id, Player1 = p1, Player2 = p2 };

    /// <summary>A fresh device on the test's folder: a restart of the game.</summary>
    private T OnDevice<T>(Func<WGPStorage, T> action)
    {
        // A new host brings a new store that has to load from the folder, so nothing an earlier
        // call held in memory can satisfy an assertion.
        var host = new HeadlessHost(folder: _folder.Path);
        return host.Run(() => action(WGPStorage.Instance));
    }

    [Fact]
    public void Two_windows_of_one_installation_keep_each_others_records_and_a_step_only_moves_forward()
    {
        // Both windows load the (empty) file first, then each saves its own match, interleaved.
        var a = new HeadlessHost(folder: _folder.Path);
        var b = new HeadlessHost(folder: _folder.Path);
        // Reading m_saveData makes this window take its list before either has written. A list
        // that was not empty would give null instead of a record.
        var aRecord = a.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.Count == 0 ? Match("m-a", "u-a", "u-x") : null)!;
        var bRecord = b.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.Count == 0 ? Match("m-b", "u-b", "u-y") : null)!;
        a.Run(() => WGPStorage.Instance.Put(aRecord));
        b.Run(() => WGPStorage.Instance.Put(bRecord));

        // A moves its match on and settles another one; B, which never touched A's records, saves again.
        a.Run(() =>
        {
            // The record is already in the store, so this second Put has to update m-a by its id;
            // a second entry would break the list expected below.
            aRecord.Step = StakeStep.Reported;
            aRecord.Winner = "u-x";
            WGPStorage.Instance.Put(aRecord);
            // m-old comes and goes inside window A, so it must be missing from the file even after
            // B saves.
            var settled = Match("m-old", "u-a", "u-z");
            WGPStorage.Instance.Put(settled);
            WGPStorage.Instance.Remove(settled);
        });
        // B still holds m-a as it was before the report. Writing that list as it stands would take
        // m-a back from Reported to Registered and lose the winner u-x.
        b.Run(() => WGPStorage.Instance.Save());

        var loaded = OnDevice(store => store.m_saveData.m_pendingMatchs.ToList());
        // Sorted because the order after a merge is not under test. A null reference would print
        // as nothing, so "null" here is the stored word for no winner.
        Assert.Equal(["m-a|Reported|u-x", "m-b|Registered|null"], loaded.Select(m => $"{m.MatchID}|{m.Step}|{m.Winner}").Order());

        // B's copy of A's record followed the disk, not the copy it loaded.
        Assert.Equal(StakeStep.Reported, b.Run(() => WGPStorage.Instance.GetMatchByMatchID("m-a")!.Step));
    }

    [Fact]
    public void A_record_another_live_window_holds_is_left_to_it_until_that_window_closes()
    {
        var a = new HeadlessHost(folder: _folder.Path);
        var b = new HeadlessHost(folder: _folder.Path);
        a.Run(() =>
        {
            var live = Match("m-live");
            live.Step = StakeStep.Started;
            WGPStorage.Instance.Put(live);
        });
        var held = b.Run(() =>
        {
            // After this save B's list includes a record that B did not put itself, so the lookup
            // below finds it.
            WGPStorage.Instance.Save();
            return WGPStorage.Instance.GetMatchByMatchID("m-live")!;
        });

        // A plays that match: B (the same account, say) must not take it over and concede it.
        Assert.True(b.Run(() => WGPStorage.Instance.HeldElsewhere(held)));

        // A's window closes (or dies: the system drops its lock); once B looks again, the record is B's to settle.
        a.Run(() => WGPStorage.Instance.Object.Destroy());
        a.RunFrames(1);
        // B looks at the other window's state at intervals, so enough frames must pass to cover
        // one. With an interval of 1 second and frames of 0.3 seconds this would run ceil(3.33) +
        // 1 = 5 frames.
        b.RunFrames((int)Math.Ceiling(WGPStorage.LIVE_CHECK_SECONDS / b.FrameSeconds) + 1);
        Assert.False(b.Run(() => WGPStorage.Instance.HeldElsewhere(held)));
    }

    [Fact]
    public void Added_matches_reach_the_file_at_once_and_load_back_in_order_with_all_fields()
    {
        OnDevice(store =>
        {
            store.AddPendingMatch(Match("m-1"));
            var second = Match("m-2", gameType: WGPMatchInfo.NONE);
            second.Winner = "u-2";
            second.IsClosed = true;
            store.AddPendingMatch(second);
            store.AddPendingMatch(Match("m-1", p1: "other")); // same id: ignored
            return 0;
        });

        var loaded = OnDevice(store => store.m_saveData.m_pendingMatchs.ToList());
        // Player u-1 in the first row shows that the ignored duplicate did not overwrite the
        // record either. NONE reads back as the word "null".
        Assert.Equal(
            ["g-1|m-1|u-1|u-2|False|null", "null|m-2|u-1|u-2|True|u-2"],
            loaded.Select(m => $"{m.GameTypeId}|{m.MatchID}|{m.Player1}|{m.Player2}|{m.IsClosed}|{m.Winner}"));
        // GetUnixFileMode throws on Windows. Elsewhere the file must be readable and writable by
        // its owner alone.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataFile));
        }

        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(DataFile)!, "*.tmp"));
    }

    [Fact]
    public void Store_operations_follow_the_match_ids()
    {
        OnDevice(store =>
        {
            // With an empty list the answer is true whatever the user.
            Assert.True(store.IsMatchBelongTo("anyone"));
            store.AddPendingMatch(Match("m-1", "u-1", "u-2"));
            store.AddPendingMatch(Match("m-2", "u-3", "u-4"));
            Assert.True(store.IsMatchBelongTo("u-2"));
            Assert.False(store.IsMatchBelongTo("u-3")); // only the first record counts

            store.CloseMatch("m-1", false);
            Assert.True(store.GetMatchByMatchID("m-1")!.IsClosed);
            store.UpdateMatchInfo("m-2", "u-4");
            // There is no m-9: the update must pass quietly and add nothing, as the list read by
            // the next device shows.
            store.UpdateMatchInfo("m-9", "u-4");
            Assert.False(store.RemoveMatchPending("m-9", true));
            // The store hands back its own object, not a copy. The next line differs in the game
            // type alone, and that is enough to find nothing.
            Assert.Same(store.GetMatchByMatchID("m-2"), store.GetMatchInfo(Match("m-2", "u-3", "u-4")));
            Assert.Null(store.GetMatchInfo(Match("m-2", "u-3", "u-4", gameType: WGPMatchInfo.NONE)));
            return 0;
        });

        OnDevice(store =>
        {
            Assert.Equal(["m-1", "m-2"], store.m_saveData.m_pendingMatchs.Select(m => m.MatchID));
            Assert.Equal("u-4", store.GetMatchByMatchID("m-2")!.Winner);
            // Drops the closed m-1 and writes the file; the removal of m-2 after it passes false
            // and stays in memory. That is why the last read finds m-2 alone.
            store.ClearClosedMatch();
            Assert.True(store.RemoveMatchPending("m-2", false));
            Assert.False(store.HavePendingMatch());
            return 0;
        });

        // Removing without saving left the file as it was.
        Assert.Equal(["m-2"], OnDevice(store => store.m_saveData.m_pendingMatchs.Select(m => m.MatchID).ToList()));
    }

    /// <summary>
    /// The cases are text that is not JSON, a record with nothing but an id, and a well-formed
    /// empty list under another version number.
    /// </summary>
    [Theory]
    [InlineData("garbage that is not a list")]
    [InlineData("""{"version":1,"m_pendingMatchs":[{"MatchID":"m-1"}]}""")]
    [InlineData("""{"version":7,"m_pendingMatchs":[]}""")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DataFile)!);
        File.WriteAllText(DataFile, content);

        Assert.False(OnDevice(store => store.HavePendingMatch()));
        Assert.Equal(content, File.ReadAllText(DataFile + ".bad-1"));

        OnDevice(store =>
        {
            store.AddPendingMatch(Match("m-3"));
            return 0;
        });
        // Saving a new list must leave the copy set aside untouched.
        Assert.Equal(content, File.ReadAllText(DataFile + ".bad-1"));
        Assert.Equal(["m-3"], OnDevice(store => store.m_saveData.m_pendingMatchs.Select(m => m.MatchID).ToList()));
    }

    [Theory]
    [InlineData("too large")]
    [InlineData("directory")]
    public void A_file_over_the_cap_or_a_directory_in_its_place_is_moved_aside_unread(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DataFile)!);
        if (kind == "directory")
        {
            Directory.CreateDirectory(DataFile);
        }
        else
        {
            using var big = File.Create(DataFile);
            // Sets the length without writing content, one byte past the limit. The using closes
            // the file at the end of this block, before a store opens it.
            big.SetLength(CappedFile.MaxBytes + 1);
        }

        Assert.False(OnDevice(store => store.HavePendingMatch()));
        // Moving aside keeps the kind, so the copy is a file in one case and a directory in the
        // other.
        Assert.True(File.Exists(DataFile + ".bad-1") || Directory.Exists(DataFile + ".bad-1"));

        OnDevice(store =>
        {
            store.AddPendingMatch(Match("m-3"));
            return 0;
        });
        Assert.Equal(["m-3"], OnDevice(store => store.m_saveData.m_pendingMatchs.Select(m => m.MatchID).ToList()));
    }

    [Fact]
    public void A_failed_write_keeps_the_list_in_memory_and_the_next_save_writes_it()
    {
        var data = Path.GetDirectoryName(DataFile)!;
        // One host serves both saves, because the unsaved match has to survive in its memory.
        var host = new HeadlessHost(folder: _folder.Path);
        host.Run(() =>
        {
            var store = WGPStorage.Instance;
            // Delete throws if the folder is missing, so this relies on it existing once the store
            // does. The plain file put in its place then makes the save fail.
            Directory.Delete(data, recursive: true);
            File.WriteAllText(data, "a file where the data folder should be");
            store.AddPendingMatch(Match("m-1"));
            Assert.True(store.LastSaveFailed);
            Assert.True(store.HavePendingMatch());

            // The test does not recreate the folder, so the next save has to. That save must write
            // m-1 as well as m-2.
            File.Delete(data);
            store.AddPendingMatch(Match("m-2"));
            Assert.False(store.LastSaveFailed);
        });

        Assert.Equal(["m-1", "m-2"], OnDevice(store => store.m_saveData.m_pendingMatchs.Select(m => m.MatchID).ToList()));
    }
}
