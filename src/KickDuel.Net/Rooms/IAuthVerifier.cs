namespace KickDuel.Net.Rooms;

/// <summary>Turns the token a client presents at connect into a verified user id (e.g. by asking the platform server).</summary>
public interface IAuthVerifier
{
    Task<AuthVerdict> VerifyAsync(string? token, CancellationToken cancellation);
}
