using System.Collections;
using System.Text.Json.Nodes;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;

public sealed partial class WGPHandler
{
    private const string FORM_TYPE = "application/x-www-form-urlencoded";
    private const string CONTENT_TYPE = "Content-Type";

    // The last exchange of each request kind, so a listener's failure can be worded with its cause and status.
    private readonly Dictionary<API, HttpResult> m_exchanges = [];

    /// <summary>
    /// How the last request of this kind ended on the wire (the cause of a failure without a reply, the
    /// status of a reply); null when none was sent or the last one was refused on this device.
    /// </summary>
    public HttpResult? LastExchange(API api) => m_exchanges.GetValueOrDefault(api);

    /// <summary>True for an id that may be appended to an address: 1 to 64 letters, digits or dashes.</summary>
    public static bool IsValidId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64)
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The envelope of a request refused on this device. It is delivered as a reply (success = true),
    /// so callers show its reason through their envelope test, as they would a server's refusal.
    /// </summary>
    public static string LocalFailure(string reason) =>
        JsonHelper.ToJsonText(new JsonObject { ["error"] = true, ["data"] = reason });

    /// <summary>Why a request to this address may not be sent, or null. Only https leaves this machine.</summary>
    internal static string? CheckAddress(string url)
    {
        if (!GameConfig.IsServerAddress(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return BAD_ADDRESS;
        }

        return uri.Scheme == Uri.UriSchemeHttps || uri.IsLoopback ? null : NOT_HTTPS;
    }

    private void Get(API api, string? url, bool needsToken, bool byId = false, HandleResultListener? onReply = null) =>
        Send(api, url, null, needsToken, byId, onReply);

    private void Post(API api, string url, List<KeyValuePair<string, string>> fields, bool needsToken, HandleResultListener? onReply = null) =>
        Send(api, url, fields, needsToken, false, onReply);

    /// <summary>Appends a checked, escaped identifier to a path; null when the id may not be sent.</summary>
    private static string? WithId(API api, string? id) =>
        IsValidId(id) ? GetAddressWithAPI(api) + Uri.EscapeDataString(id!) : null;

    private void Send(API api, string? url, List<KeyValuePair<string, string>>? fields, bool needsToken, bool byId, HandleResultListener? onReply)
    {
        var token = GameConfig.GAMESERVER_TOKEN;
        var refusal = url is null ? BAD_IDENTIFIER
            : CheckAddress(url) is { } bad ? bad
            : needsToken && string.IsNullOrEmpty(token) ? NOT_SIGNED_IN
            : null;
        if (refusal is not null)
        {
            Log.Warning(nameof(WGPHandler), $"{api} not sent: {refusal}");
            StartSequence(Refuse(api, refusal, onReply));
            return;
        }

        var headers = new List<KeyValuePair<string, string>>(2);
        if (fields is not null)
        {
            headers.Add(new(CONTENT_TYPE, FORM_TYPE));
        }

        if (!string.IsNullOrEmpty(token))
        {
            headers.Add(new(_xHeaderToken, token));
        }

        StartSequence(Exchange(api, url!, fields, headers, byId, onReply));
    }

    private IEnumerator Exchange(API api, string url, List<KeyValuePair<string, string>>? fields, List<KeyValuePair<string, string>> headers, bool byId, HandleResultListener? onReply)
    {
        HttpResult? result = null;
        var http = Device.Http;
        if (fields is null)
        {
            http.Get(url, headers, r => result = r);
        }
        else
        {
            http.PostForm(url, fields, headers, r => result = r);
        }

        yield return Wait.Until(() => result is not null);
        m_exchanges[api] = result!;
        Complete(api, !result!.IsFailure, result.IsFailure ? result.Error : result.Body, byId, onReply);
    }

    // A local refusal still arrives later, like a reply, so a caller's "send, then show waiting" order holds.
    private IEnumerator Refuse(API api, string reason, HandleResultListener? onReply)
    {
        yield return null;
        m_exchanges.Remove(api);
        Complete(api, true, LocalFailure(reason), false, onReply);
    }

    // A request with its own reply listener leaves the shared slot alone: the stake flow's background
    // reports must not take a reply meant for a popup, nor a popup one of theirs.
    private void Complete(API api, bool success, string jsonResult, bool byId, HandleResultListener? onReply)
    {
        if (onReply is not null)
        {
            Deliver(onReply, api, success, jsonResult);
            return;
        }

        HandleResult(api, success, jsonResult);

        if (api == API.GetUserInfo)
        {
            AfterUserInfo(success, jsonResult, byId);
        }
    }
}
