using System.Globalization;
using System.Text.Json.Nodes;

namespace KickDuel.Desktop.Platform;

/// <summary>
/// A few calls of the platform server's API for the simulation's report and the end-to-end check:
/// sign up or log in, and read the signed-in account's balance. Tokens stay in memory.
/// </summary>
internal sealed class PlatformAccounts(string baseUrl) : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(15) };

    public sealed record Session(string UserId, string Token)
    {
        public override string ToString() => UserId;
    }

    public Session SignUp(string userName, string password) => SignIn("signup", userName, password);

    public Session LogIn(string userName, string password) => SignIn("login/callback-server", userName, password);

    /// <summary>The account's balance (the user record's "deposit"); reading it consents to no stake.</summary>
    public decimal Balance(Session session)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + "user/me");
        request.Headers.Add("x-access-token", session.Token);
        var data = Data(Send(request));
        return data?["deposit"] is JsonValue v && v.TryGetValue<decimal>(out var balance)
            ? balance
            : throw new InvalidOperationException("the platform server's user record has no balance");
    }

    /// <summary>One match of the account's history as the server keeps it.</summary>
    public sealed record MatchRecord(string Id, bool Settled, string Winner, decimal Amount, string State, bool Refereed, string? SettledBy);

    /// <summary>The account's recent matches, newest first.</summary>
    public IReadOnlyList<MatchRecord> History(Session session)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + "get-history/" + Uri.EscapeDataString(session.UserId));
        request.Headers.Add("x-access-token", session.Token);
        var list = Data(Send(request)) as JsonArray ?? throw new InvalidOperationException("the platform server's history is not a list");
        return [.. list.OfType<JsonObject>().Select(m => new MatchRecord(
            m["_id"]?.GetValue<string>() ?? string.Empty,
            m["status"]?.GetValue<bool>() ?? false,
            m["winner"]?.GetValue<string>() ?? string.Empty,
            m["amount"] is JsonValue a && a.TryGetValue<decimal>(out var amount) ? amount : 0,
            m["state"]?.ToString() ?? string.Empty,
            m["refereed"] is JsonValue r && r.TryGetValue<bool>(out var refereed) && refereed,
            m["settledBy"]?.ToString()))];
    }

    private Session SignIn(string route, string userName, string password)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + route)
        {
            Content = new FormUrlEncodedContent([new("username", userName), new("password", password)]),
        };
        var data = Data(Send(request));
        var id = data?["_id"]?.GetValue<string>();
        var token = data?["accessToken"]?.GetValue<string>();
        return id is { Length: > 0 } && token is { Length: > 0 }
            ? new Session(id, token)
            : throw new InvalidOperationException($"{route}: the reply carries no user id or access token");
    }

    private string Send(HttpRequestMessage request)
    {
        using var response = _http.Send(request);
        using var reader = new StreamReader(response.Content.ReadAsStream());
        return reader.ReadToEnd();
    }

    /// <summary>The envelope's "data", or the server's reason as an error (the reply is never echoed: it may hold a token).</summary>
    private static JsonNode? Data(string body)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(body);
        }
        catch (System.Text.Json.JsonException)
        {
            throw new InvalidOperationException("the platform server's reply is not JSON");
        }

        if (root?["error"] is JsonValue error && error.TryGetValue<bool>(out var failed) && !failed)
        {
            return root["data"];
        }

        var reason = root?["data"] is JsonValue text && text.TryGetValue<string>(out var s) ? s : "no reason given";
        throw new InvalidOperationException("the platform server refused: " + reason);
    }

    public static string Amount(decimal value) => value.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => _http.Dispose();
}
