/*
 * Asks the platform over HTTP whether a login token is good and turns the reply into an
 * AuthVerdict. VerifyAsync refuses an empty token itself, posts any other as a form field and
 * hands the body to Read, which decides from the JSON alone. Network failures, timeouts and bodies
 * that are not JSON become refusals with a reason, not exceptions.
 */
using System.Text.Json;
using KickDuel.Net.Rooms;

namespace KickDuel.RoomServer;

/// <summary>
/// Checks a client's access token with the platform server ("room/verify-token"), proving itself with the
/// shared secret header. Any failure to get a clear yes is a refusal.
/// </summary>
public sealed class PlatformAuthVerifier : IAuthVerifier, IDisposable
{
    public const string SecretHeader = "x-room-secret";
    public const string VerifyPath = "room/verify-token";

    private readonly HttpClient _http;
    private readonly Uri _verifyUri;
    private readonly string _secret;

    /// <param name="platformBaseUrl">The platform API's base address, e.g. "http://127.0.0.1:5080/api/v1/".</param>
    public PlatformAuthVerifier(Uri platformBaseUrl, string secret, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(platformBaseUrl);
        ArgumentException.ThrowIfNullOrEmpty(secret);
        var root = platformBaseUrl.ToString();
        // Resolving against a base without a trailing slash replaces its last segment: /api/v1
        // would lead to /api/room/verify-token, so the slash is added first.
        _verifyUri = new Uri(new Uri(root.EndsWith('/') ? root : root + "/"), VerifyPath);
        _secret = secret;
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = timeout ?? TimeSpan.FromSeconds(5);
    }

    public async Task<AuthVerdict> VerifyAsync(string? token, CancellationToken cancellation)
    {
        if (string.IsNullOrEmpty(token))
        {
            return AuthVerdict.Reject("no login token");
        }

        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, _verifyUri)
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("accessToken", token)]),
            };
            request.Headers.Add(SecretHeader, _secret);
            using var response = await _http.SendAsync(request, cancellation).ConfigureAwait(false);
            // The status code is not consulted, so a refusal sent with an error status still gives
            // its reason through the body.
            var body = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
            return Read(body);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            // The client's timeout ends here, and so does the caller's own cancellation: both
            // return this verdict.
            return AuthVerdict.Reject("platform server unreachable");
        }
    }

    /// <summary>Yes only for {"error": false, "data": {"_id": id}} (with the account's "username" when given); else the server's reason.</summary>
    public static AuthVerdict Read(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // such as a body that is just 5.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("error", out var error) || !root.TryGetProperty("data", out var data))
            {
                return AuthVerdict.Reject("unexpected reply from the platform server");
            }

            if (error.ValueKind == JsonValueKind.False && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("_id", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() is { Length: > 0 } userId)
            {
                var userName = data.TryGetProperty("username", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString() : null;
                return AuthVerdict.Accept(userId, userName);
            }

            // With "error" true and "data" "expired" the reason is "expired"; a data object
            // without a usable "_id" gives plain "refused".
            return AuthVerdict.Reject(data.ValueKind == JsonValueKind.String ? data.GetString() ?? "refused" : "refused");
        }
        catch (JsonException)
        {
            return AuthVerdict.Reject("unexpected reply from the platform server");
        }
    }

    public void Dispose() => _http.Dispose();
}
