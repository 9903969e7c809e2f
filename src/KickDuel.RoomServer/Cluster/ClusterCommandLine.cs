namespace KickDuel.RoomServer.Cluster;

/// <summary>The standalone server's <c>--redis</c> and <c>--advertise</c>: checked and connected before the server starts.</summary>
public static class ClusterCommandLine
{
    /// <summary>Redis's password, if it has one; never on the command line.</summary>
    public const string PasswordVariable = "KICKDUEL_ROOMSERVER_REDIS_PASSWORD";

    /// <summary>
    /// Checks the options and connects to Redis; no directory without <paramref name="redis"/>. False with one
    /// line "error: --OPTION: cause" written when an option is wrong or Redis cannot be reached.
    /// </summary>
    public static bool TryOpen(string? redis, string? advertise, string bind, TextWriter errors, Action<string>? log, out RedisRoomDirectory? directory)
    {
        directory = null;
        if (redis is null)
        {
            if (advertise is not null)
            {
                errors.WriteLine("error: --advertise: needs --redis");
                return false;
            }

            return true;
        }

        if (ClusterAddress.TryParse(redis, out var redisCause) is not { } redisAddress)
        {
            errors.WriteLine($"error: --redis: {redisCause}");
            return false;
        }

        if (AdvertiseProblem(advertise, bind) is { } problem)
        {
            errors.WriteLine(problem);
            return false;
        }

        try
        {
            directory = RedisRoomDirectory.Connect(new ClusterOptions
            {
                Redis = redisAddress,
                RedisPassword = Environment.GetEnvironmentVariable(PasswordVariable) is { Length: > 0 } password ? password : null,
                Log = log,
            });
            return true;
        }
        catch (ClusterStartException ex)
        {
            errors.WriteLine($"error: --redis: {ex.Message}");
            return false;
        }
    }

    /// <summary>Joins the cluster once the server listens: its rooms go into the directory from now on.</summary>
    public static void Start(RedisRoomDirectory? directory, RoomServerHost host, string? advertise, string bind)
    {
        if (directory is null)
        {
            return;
        }

        var advertised = advertise is not null ? ClusterAddress.TryParse(advertise, out _)!.Value : new ClusterAddress(bind, host.Port);
        directory.Start(list => host.Inspect(core =>
        {
            core.ListRooms(list);
            return 0;
        }), advertised);
    }

    private static string? AdvertiseProblem(string? advertise, string bind)
    {
        if (advertise is null)
        {
            return new ClusterAddress(bind, 1).IsUnspecified
                ? $"error: --advertise: needed with --bind {bind}: clients cannot be sent to an unspecified address"
                : null;
        }

        if (ClusterAddress.TryParse(advertise, out var cause) is not { } address)
        {
            return $"error: --advertise: {cause}";
        }

        return address.IsUnspecified ? $"error: --advertise: {advertise} is an unspecified address; name one clients can reach" : null;
    }
}
