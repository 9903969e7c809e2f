using System.Globalization;
using System.Text.Json;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;

namespace KickDuel.Game.StakeClient;


/// <summary>
/// What a player is told when something failed: a short title, one sentence that names the service,
/// its address and the cause in plain words, and whether pressing Retry can help.
/// </summary>
public sealed record PlayerNotice(string Title, string Text, bool CanRetry)
{
    public const string ROOM_SERVER = "the room server";
    public const string PLATFORM = "the platform";
    public const string NOT_REACHABLE = "is not reachable";
    public const string TIMED_OUT = "timed out";
    public const string REFUSED = "refused: ";
    public const string CLOSED = "closed the connection";
    public const string FAILED = "failed: ";

    public const string SIGN_IN_FAILED = "Sign-in failed";
    public const string SIGN_UP_FAILED = "Sign-up failed";
    public const string NO_MATCH = "Cannot find a match";
    public const string NO_TOKENS = "No free tokens";
    public const string REQUEST_FAILED = "Request failed";
    public const string NO_ROOM = "Cannot make a room";
    public const string SERVER_CLOSED = "Connection closed";

    /// <summary>
    /// The words for a platform request's outcome as a caller's result listener gets it; null when it
    /// succeeded. The cause of a failure without a reply, and the status of a reply, come from what the
    /// game-server client kept of the same exchange.
    /// </summary>
    public static PlayerNotice? Describe(API api, bool success, string jsonResult)
    {
        var exchange = DeviceContext.CurrentOrNull is null ? null : WGPHandler.Instance.LastExchange(api);
        var matches = exchange is not null && (success ? !exchange.IsFailure && exchange.Body == jsonResult : exchange.IsFailure && exchange.Error == jsonResult);
        return ForPlatform(TitleOf(api), GameConfig.BASE_URL, success, jsonResult, matches ? exchange : null);
    }

    /// <summary>
    /// The words for a platform exchange: no reply (not reachable, timed out, other), a server fault, a
    /// refusal with the server's reason, or a refusal on this device (no exchange: the reason alone).
    /// Null when the reply carries no failure.
    /// </summary>
    public static PlayerNotice? ForPlatform(string title, string baseUrl, bool success, string jsonResult, HttpResult? exchange)
    {
        var where = At(PLATFORM, Authority(baseUrl));
        if (!success)
        {
            return (exchange?.Failure ?? HttpFailure.Other) switch
            {
                HttpFailure.NotReachable => new(title, Sentence(where, NOT_REACHABLE), true),
                HttpFailure.TimedOut => new(title, Sentence(where, TIMED_OUT), true),
                _ => new(title, Sentence(where, FAILED + Trimmed(jsonResult)), true),
            };
        }

        var status = exchange?.StatusCode ?? 0;
        if (!WGPHandler.EnvelopeFailed(jsonResult, out _, out var err) && status is 0 or < 400)
        {
            return null;
        }

        var reason = Reason(err, status);
        if (exchange is null)
        {
            // Refused here before anything was sent: the platform said nothing.
            return new(title, Capital(reason) + ".", false);
        }

        return status >= 500
            ? new(title, Sentence(where, FAILED + reason), true)
            : new(title, Sentence(where, REFUSED + reason), status == 429);
    }

    /// <summary>The words for a room-service connect that failed, from the cause and the text the room client gives.</summary>
    public static PlayerNotice ForRoom(string title, string address, ConnectFailCause cause, string text)
    {
        var where = At(ROOM_SERVER, address);
        var detail = Trimmed(text);
        return cause switch
        {
            ConnectFailCause.Unreachable => new(title, Sentence(where, NOT_REACHABLE), true),
            ConnectFailCause.Timeout or ConnectFailCause.KeepAliveExpired => new(title, Sentence(where, TIMED_OUT), true),
            ConnectFailCause.ServerShutdown => new(title, Sentence(where, detail.Length == 0 || detail == NetRoomClient.ClosedText ? CLOSED : CLOSED + ": " + detail), true),

            // A version, a login or a user id that does not fit stays so on a retry.
            ConnectFailCause.VersionMismatch or ConnectFailCause.ProtocolMismatch or ConnectFailCause.AuthenticationFailed or ConnectFailCause.UserIdMismatch
                => new(title, Sentence(where, REFUSED + detail), false),
            ConnectFailCause.ServerFull or ConnectFailCause.InvalidRequest or ConnectFailCause.Kicked or ConnectFailCause.RejoinFailed
                => new(title, Sentence(where, REFUSED + detail), true),
            _ => new(title, Sentence(where, FAILED + detail), true),
        };
    }

    /// <summary>The words for a room the room service refused to make: its reason; a retry asks under a new name.</summary>
    public static PlayerNotice ForRoomRefusal(string title, string address, string text) =>
        new(title, Sentence(At(ROOM_SERVER, address), REFUSED + Trimmed(text)), true);

    public static string TitleOf(API api) => api switch
    {
        API.Login => SIGN_IN_FAILED,
        API.Signup => SIGN_UP_FAILED,
        API.Faucet => NO_TOKENS,
        _ => REQUEST_FAILED,
    };

    /// <summary>What a platform address shows: scheme, host and port, without the API path.</summary>
    public static string Authority(string baseUrl) =>
        Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : baseUrl;

    private static string At(string service, string address) =>
        address.Length > 0 ? service + " at " + address : service;

    private static string Sentence(string where, string cause)
    {
        var text = Capital(where) + " " + cause;
        return text.EndsWith('.') || text.EndsWith('!') || text.EndsWith('?') ? text : text + ".";
    }

    /// <summary>The reason of an envelope (its JSON text: a text loses its quotes), or the status when there is none.</summary>
    private static string Reason(string err, int status)
    {
        if (err.Length > 0 && err != WGPHandler.NOT_FOUND_DATA)
        {
            try
            {
                return Trimmed(JsonSerializer.Deserialize<string>(err) ?? err);
            }
            catch (JsonException)
            {
                return Trimmed(err);
            }
        }

        return status > 0 ? string.Create(CultureInfo.InvariantCulture, $"HTTP {status}") : WGPHandler.NOT_FOUND_DATA;
    }

    /// <summary>One line of at most 160 characters: a server's text is shown, not trusted to be short.</summary>
    private static string Trimmed(string text)
    {
        var line = OutsideText.Escape(string.Join(' ', text.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries)).Trim());
        return line.Length <= 160 ? line : line[..159] + "…";
    }

    private static string Capital(string text) =>
        text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
