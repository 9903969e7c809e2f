using System.Net;
using System.Text;

namespace KickDuel.Game.Tests.StakeClient.Login;

/// <summary>
/// A game server in a message handler: records every request (path below the base address, form
/// fields, headers) and answers with the body the test's route gives; a null body is a network failure.
/// </summary>
internal sealed class FakePlatform : HttpMessageHandler
{
    public const string BASE = "http://127.0.0.1:5080/api/v1/";

    /// <summary>What the match screen asks for when it opens: the signed-in player, for a fresh balance.</summary>
    public const string MATCH_SCREEN_REFRESH = "user/me";

    private readonly Lock _lock = new();
    private readonly List<Request> _requests = [];

    public Func<Request, string?> Route { get; set; } = _ => null;

    public IReadOnlyList<Request> Requests
    {
        get
        {
            lock (_lock)
            {
                return [.. _requests];
            }
        }
    }

    public IReadOnlyList<string> Paths => [.. Requests.Select(r => r.Path)];

    /// <summary>Forgets what was asked so far.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _requests.Clear();
        }
    }

    public static string Ok(string data) => "{\"error\":false,\"data\":" + data + "}";

    public static string Refused(string reason) => "{\"error\":true,\"data\":\"" + reason + "\"}";

    public static string User(string id, string name, int deposit, string? token = null) =>
        Ok("{\"_id\":\"" + id + "\",\"username\":\"" + name + "\",\"deposit\":" + deposit
            + (token is null ? string.Empty : ",\"accessToken\":\"" + token + "\"") + "}");

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var form = new Dictionary<string, string>();
        if (request.Content is { } content)
        {
            foreach (var pair in (await content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false)).Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=', 2);
                form[WebUtility.UrlDecode(kv[0])] = kv.Length > 1 ? WebUtility.UrlDecode(kv[1]) : string.Empty;
            }
        }

        var headers = request.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value), StringComparer.OrdinalIgnoreCase);
        var url = request.RequestUri!.ToString();
        var recorded = new Request(request.Method.Method, url.StartsWith(BASE, StringComparison.Ordinal) ? url[BASE.Length..] : url, form, headers);
        lock (_lock)
        {
            _requests.Add(recorded);
        }

        var body = Route(recorded) ?? throw new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused (127.0.0.1:5080)");
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
    }

    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Form, IReadOnlyDictionary<string, string> Headers)
    {
        public string Header(string name) => Headers.TryGetValue(name, out var v) ? v : string.Empty;
    }
}
