using System.Collections.Concurrent;
using System.Globalization;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using StackExchange.Redis;

namespace KickDuel.RoomServer.Cluster;

/// <summary>
/// The cluster's room directory in Redis. A background loop writes this server's rooms (what changed since the
/// last write), renews their expiry and reads every other live server's rooms into a snapshot; the core asks
/// the snapshot, never Redis, so a slow or lost Redis never holds the socket thread or the core's lock.
/// Keys (prefix "kickduel:"): "servers" (set of server ids), "server:{id}" (its address, expiring),
/// "rooms:{id}" (hash: room name to its listing, expiring), "code:{CODE}" (the id of the server holding a join
/// code, expiring). A server's id is the address it advertises.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory, IDisposable
{
    private const string RenewScript = "if redis.call('get', KEYS[1]) == ARGV[1] then return redis.call('pexpire', KEYS[1], ARGV[2]) else return 0 end";
    private const string ReleaseScript = "if redis.call('get', KEYS[1]) == ARGV[1] then return redis.call('del', KEYS[1]) else return 0 end";

    /// <summary>A code handed out is kept claimed this long before its room must show it, so the claim cannot lapse first.</summary>
    private const long TakenGraceMs = 3_000;

    private readonly ClusterOptions _options;
    private readonly ConnectionMultiplexer _redis;
    private readonly ConcurrentQueue<string> _pool = new();
    private readonly ConcurrentDictionary<string, long> _codes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _published = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _created = new(StringComparer.Ordinal);
    private readonly List<RoomListing> _listing = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _round = new(1, 1);
    private volatile DirectorySnapshot _seen = DirectorySnapshot.Empty;
    private Action<List<RoomListing>>? _listRooms;
    private Task? _loop;
    private string _id = string.Empty;
    private bool _needFullWrite = true;
    private bool _lost;
    private int _disposed;
    private long _rounds;

    private RedisRoomDirectory(ClusterOptions options, ConnectionMultiplexer redis)
    {
        _options = options;
        _redis = redis;

        // A Redis that restarted lost this server's entries without any command failing here.
        _redis.ConnectionRestored += (_, _) => Volatile.Write(ref _needFullWrite, true);
    }

    /// <summary>This server's id in the directory: the address clients are sent to.</summary>
    public string ServerId => _id;

    /// <summary>True while the last round with Redis failed: this server then serves its own rooms alone.</summary>
    public bool IsLost => Volatile.Read(ref _lost);

    /// <summary>Completed rounds (write and read) with Redis; tests wait on it.</summary>
    public long Rounds => Interlocked.Read(ref _rounds);

    /// <summary>Connects to Redis, or throws <see cref="ClusterStartException"/> with the cause.</summary>
    public static RedisRoomDirectory Connect(ClusterOptions options)
    {
        var config = new ConfigurationOptions
        {
            EndPoints = { { options.Redis.Host, options.Redis.Port } },
            Password = options.RedisPassword,
            AbortOnConnectFail = true,
            ConnectTimeout = options.ConnectTimeoutMs,
            SyncTimeout = options.ConnectTimeoutMs,
            AsyncTimeout = options.ConnectTimeoutMs,
            ConnectRetry = 1,
            ClientName = "kickduel-room-server",
        };
        ConnectionMultiplexer redis;
        try
        {
            redis = ConnectionMultiplexer.Connect(config);
            redis.GetDatabase().Ping();
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException or System.Net.Sockets.SocketException)
        {
            throw new ClusterStartException($"cannot reach Redis at {options.Redis}: {FirstSentence(ex.Message)}");
        }

        return new RedisRoomDirectory(options, redis);
    }

    /// <summary>
    /// Starts the loop: <paramref name="listRooms"/> fills a list with this server's rooms (it takes the
    /// server's lock for that, never longer); <paramref name="advertised"/> is where clients are sent.
    /// </summary>
    public void Start(Action<List<RoomListing>> listRooms, ClusterAddress advertised)
    {
        _listRooms = listRooms;
        _id = advertised.ToString();
        Log($"cluster on Redis {_options.Redis} as {_id} (entries expire after {_options.ExpiryMs} ms)");
        _loop = Task.Run(RunAsync);
    }

    public RemoteRoom? FindOpen(string gameVersion)
    {
        if (!_seen.OpenByVersion.TryGetValue(gameVersion, out var rooms))
        {
            return null;
        }

        foreach (var entry in rooms)
        {
            if (entry.TryTakeSeat())
            {
                return entry.Room;
            }
        }

        return null;
    }

    public RemoteRoom? FindByName(string name) => _seen.ByName.GetValueOrDefault(name);

    public RemoteRoom? FindByCode(string code) => _seen.ByCode.GetValueOrDefault(code);

    /// <summary>Rooms listed per live server as last read (this one included).</summary>
    public IReadOnlyDictionary<string, int> RoomsPerServer => _seen.RoomsPerServer;

    /// <summary>
    /// A join code for a new private room, claimed in Redis ahead of time so it is unique in the cluster. With
    /// none claimed (Redis lost) a code is drawn here and claimed once Redis answers again.
    /// </summary>
    public string TakeCode()
    {
        var now = Environment.TickCount64;
        while (_pool.TryDequeue(out var code))
        {
            if (_codes.TryGetValue(code, out var state) && state == Pooled)
            {
                _codes[code] = now;
                return code;
            }
        }

        var drawn = RoomCode.Draw();
        _codes.TryAdd(drawn, now);
        return drawn;
    }

    /// <summary>Stops the loop and takes this server's entries out of Redis at once (a clean stop need not wait for the expiry).</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _stop.Cancel();
        try
        {
            _loop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        if (_id.Length > 0)
        {
            try
            {
                var db = _redis.GetDatabase();
                var batch = db.CreateBatch();
                var work = new List<Task>
                {
                    batch.KeyDeleteAsync(RoomsKey(_id)),
                    batch.KeyDeleteAsync(ServerKey(_id)),
                    batch.SetRemoveAsync(ServersKey, _id),
                };
                work.AddRange(_codes.Keys.Select(code => batch.ScriptEvaluateAsync(ReleaseScript, [CodeKey(code)], [_id])));
                batch.Execute();
                Task.WaitAll([.. work], TimeSpan.FromSeconds(2));
                Log("left the cluster");
            }
            catch (Exception ex) when (ex is RedisException or TimeoutException or AggregateException)
            {
                Log("left the cluster without clearing its entries (they expire): " + FirstLine(ex.Message));
            }
        }

        _redis.Dispose();
        _stop.Dispose();
        _round.Dispose();
    }

    /// <summary>The value of a code claimed ahead and not handed out yet.</summary>
    private const long Pooled = -1;

    private RedisKey ServersKey => _options.KeyPrefix + "servers";

    private RedisKey ServerKey(string id) => _options.KeyPrefix + "server:" + id;

    private RedisKey RoomsKey(string id) => _options.KeyPrefix + "rooms:" + id;

    private RedisKey CodeKey(string code) => _options.KeyPrefix + "code:" + code;

    /// <summary>
    /// One round with Redis now (write, codes, read), besides the loop's; tests use it to see the directory at a
    /// known moment. False when Redis did not answer.
    /// </summary>
    public async Task<bool> RoundAsync()
    {
        await _round.WaitAsync().ConfigureAwait(false);
        try
        {
            try
            {
                await WriteAsync().ConfigureAwait(false);
                await ClaimCodesAsync().ConfigureAwait(false);
                await ReadAsync().ConfigureAwait(false);
                Interlocked.Increment(ref _rounds);
                if (_lost)
                {
                    Volatile.Write(ref _lost, false);
                    Log($"Redis is back: {_published.Count} rooms of this server listed again");
                }
            }
            catch (Exception ex) when (ex is RedisException or TimeoutException or ObjectDisposedException)
            {
                // Alone until Redis answers: the other servers' rooms are forgotten, this server's are written whole again.
                _seen = DirectorySnapshot.Empty;
                _needFullWrite = true;
                if (!_lost)
                {
                    Volatile.Write(ref _lost, true);
                    Log($"Redis lost ({FirstLine(ex.Message)}); serving this server's rooms alone until it is back");
                }
            }

            return !_lost;
        }
        finally
        {
            _round.Release();
        }
    }

    private async Task RunAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(_options.PeriodMs));
        do
        {
            await RoundAsync().ConfigureAwait(false);
        }
        while (await Tick(timer).ConfigureAwait(false));
    }

    private async Task<bool> Tick(PeriodicTimer timer)
    {
        try
        {
            return await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>This server's rooms: what changed since the last write (everything after a loss), the expiry renewed.</summary>
    private async Task WriteAsync()
    {
        _listRooms!(_listing);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var current = new Dictionary<string, string>(_listing.Count, StringComparer.Ordinal);
        foreach (var room in _listing)
        {
            if (!_created.TryGetValue(room.Name, out var created))
            {
                _created[room.Name] = created = now;
            }

            current[room.Name] = Encode(room, created);
        }

        foreach (var name in _created.Keys.Where(n => !current.ContainsKey(n)).ToList())
        {
            _created.Remove(name);
        }

        var full = Volatile.Read(ref _needFullWrite);
        var set = full
            ? [.. current.Select(kv => new HashEntry(kv.Key, kv.Value))]
            : current.Where(kv => !_published.TryGetValue(kv.Key, out var old) || old != kv.Value).Select(kv => new HashEntry(kv.Key, kv.Value)).ToArray();
        var gone = full ? [] : _published.Keys.Where(n => !current.ContainsKey(n)).Select(n => (RedisValue)n).ToArray();
        var expiry = TimeSpan.FromMilliseconds(_options.ExpiryMs);
        var rooms = RoomsKey(_id);
        var tran = _redis.GetDatabase().CreateTransaction();
        var work = new List<Task>();
        if (full)
        {
            work.Add(tran.KeyDeleteAsync(rooms));
        }

        if (set.Length > 0)
        {
            work.Add(tran.HashSetAsync(rooms, set));
        }

        if (gone.Length > 0)
        {
            work.Add(tran.HashDeleteAsync(rooms, gone));
        }

        work.Add(tran.KeyExpireAsync(rooms, expiry));
        work.Add(tran.StringSetAsync(ServerKey(_id), _id, expiry, When.Always));
        work.Add(tran.SetAddAsync(ServersKey, _id));
        if (!await tran.ExecuteAsync().ConfigureAwait(false))
        {
            throw new RedisException("the directory write was not applied");
        }

        await Task.WhenAll(work).ConfigureAwait(false);
        if (full)
        {
            Volatile.Write(ref _needFullWrite, false);
        }

        _published.Clear();
        foreach (var (name, value) in current)
        {
            _published[name] = value;
        }
    }

    /// <summary>
    /// Keeps the join codes this server holds claimed (its rooms' codes, the ones handed out lately, the ones
    /// claimed ahead), gives back the rest, and claims new ones ahead.
    /// </summary>
    private async Task ClaimCodesAsync()
    {
        var db = _redis.GetDatabase();
        var now = Environment.TickCount64;
        var live = _listing.Where(r => r.Code is not null).Select(r => r.Code!).ToHashSet(StringComparer.Ordinal);
        foreach (var code in live)
        {
            _codes.TryAdd(code, now);
        }

        var ttl = _options.ExpiryMs.ToString(CultureInfo.InvariantCulture);
        var held = _codes.ToArray();
        var done = new List<Task>();
        var renewals = new List<(string Code, long State, Task<RedisResult> Renewed)>();
        foreach (var (code, state) in held)
        {
            if (state != Pooled && !live.Contains(code) && now - state > TakenGraceMs)
            {
                done.Add(db.ScriptEvaluateAsync(ReleaseScript, [CodeKey(code)], [_id]));
                _codes.TryRemove(code, out _);
            }
            else
            {
                renewals.Add((code, state, db.ScriptEvaluateAsync(RenewScript, [CodeKey(code)], [_id, ttl])));
            }
        }

        await Task.WhenAll(done.Concat(renewals.Select(r => r.Renewed))).ConfigureAwait(false);
        foreach (var (code, state, renewal) in renewals)
        {
            if ((long)renewal.Result == 1)
            {
                continue;
            }

            // Not ours (it lapsed while Redis was away): claim it again unless another server took it meanwhile.
            if (!await db.StringSetAsync(CodeKey(code), _id, TimeSpan.FromMilliseconds(_options.ExpiryMs), When.NotExists).ConfigureAwait(false))
            {
                if (state == Pooled)
                {
                    _codes.TryRemove(code, out _);
                }
                else
                {
                    Log($"join code {code} of a room here is claimed by another server too");
                }
            }
        }

        var ahead = _codes.Count(kv => kv.Value == Pooled);
        for (var draws = 0; ahead < _options.CodesAhead && draws < _options.CodesAhead * 2; draws++)
        {
            var code = RoomCode.Draw();
            if (!_codes.ContainsKey(code)
                && await db.StringSetAsync(CodeKey(code), _id, TimeSpan.FromMilliseconds(_options.ExpiryMs), When.NotExists).ConfigureAwait(false)
                && _codes.TryAdd(code, Pooled))
            {
                _pool.Enqueue(code);
                ahead++;
            }
        }
    }

    /// <summary>Every other live server's rooms, into a fresh snapshot; a server whose entry expired is dropped from the set.</summary>
    private async Task ReadAsync()
    {
        var db = _redis.GetDatabase();
        var members = await db.SetMembersAsync(ServersKey).ConfigureAwait(false);
        var batch = db.CreateBatch();
        var reads = members
            .Select(m => (string)m!)
            .Where(id => id.Length > 0)
            .Select(id => (Id: id, Alive: batch.KeyExistsAsync(ServerKey(id)), Rooms: id == _id ? Task.FromResult<HashEntry[]>([]) : batch.HashGetAllAsync(RoomsKey(id))))
            .ToList();
        batch.Execute();
        await Task.WhenAll(reads.SelectMany(r => new Task[] { r.Alive, r.Rooms })).ConfigureAwait(false);

        var seen = new DirectorySnapshot();
        var open = new Dictionary<string, List<RemoteEntry>>(StringComparer.Ordinal);
        foreach (var (id, alive, roomsTask) in reads)
        {
            if (!alive.Result)
            {
                if (id != _id)
                {
                    await db.SetRemoveAsync(ServersKey, id).ConfigureAwait(false);
                }

                continue;
            }

            var rooms = roomsTask.Result;
            seen.RoomsPerServer[id] = id == _id ? _published.Count : rooms.Length;
            if (id == _id || ClusterAddress.TryParse(id, out _) is not { } address)
            {
                continue;
            }

            foreach (var entry in rooms)
            {
                if (Decode(entry.Name!, entry.Value!, address) is not { } listed)
                {
                    continue;
                }

                var (room, listing, created) = listed;
                if (listing.Code is { } code)
                {
                    seen.ByCode.TryAdd(code, room);
                    continue;
                }

                seen.ByName.TryAdd(room.Name, room);
                if (listing.IsJoinable)
                {
                    if (!open.TryGetValue(room.GameVersion, out var list))
                    {
                        open[room.GameVersion] = list = [];
                    }

                    list.Add(new RemoteEntry(room, listing.MaxPlayers - listing.Players, created));
                }
            }
        }

        foreach (var (version, list) in open)
        {
            seen.OpenByVersion[version] = [.. list.OrderBy(e => e.CreatedMs)];
        }

        foreach (var (id, count) in _seen.RoomsPerServer)
        {
            if (!seen.RoomsPerServer.ContainsKey(id) && id != _id && !_lost)
            {
                Log($"server {id} left the directory ({count} rooms)");
            }
        }

        _seen = seen;
    }

    /// <summary>flags|players|max|created|code|version: the version last, whatever it holds.</summary>
    private static string Encode(RoomListing room, long created) => string.Create(CultureInfo.InvariantCulture,
        $"{(room.IsOpen ? 1 : 0) | (room.IsVisible ? 2 : 0) | (room.HasActivePlayer ? 4 : 0)}|{room.Players}|{room.MaxPlayers}|{created}|{room.Code}|{room.GameVersion}");

    private static (RemoteRoom Room, RoomListing Listing, long Created)? Decode(string name, string value, ClusterAddress server)
    {
        var parts = value.Split('|', 6);
        if (parts.Length != 6
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var flags)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var players)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var max)
            || !long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var created))
        {
            return null;
        }

        var code = parts[4].Length > 0 ? parts[4] : null;
        var listing = new RoomListing(name, parts[5], (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, players, max, code);
        return (new RemoteRoom(server.Host, server.Port, name, parts[5], code), listing, created);
    }

    private void Log(string line) => _options.Log?.Invoke("[Cluster] " + LogText.Escape(line));

    private static string FirstLine(string text) => text.Split('\n', 2)[0].Trim();

    /// <summary>The client library's messages go on with advice about its own settings; the cause is the first sentence.</summary>
    private static string FirstSentence(string text) => FirstLine(text).Split(". ", 2)[0].TrimEnd('.');
}
