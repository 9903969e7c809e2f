using KickDuel.Net.Rooms;

namespace KickDuel.Net.Hub;

/// <summary>
/// The in-memory hub's checks with a platform server, as a room server makes them: a login verifier and
/// the pairing secret, so staked rooms get their "!pair" ticket. The verifier's answer is awaited inline (the
/// hub runs on one thread in virtual time), so a login check costs no virtual time. The tickets' issue
/// times come from <see cref="WallClock"/> (the system's by default): the platform's clock, not the hub's.
/// </summary>
public sealed record HubPlatformAuth(IAuthVerifier Verifier, string PairingSecret, TimeProvider? WallClock = null)
{
    /// <summary>The verifier as the hub's room core uses it: each check finished before it returns.</summary>
    internal IAuthVerifier Blocking => new BlockingVerifier(Verifier);

    private sealed class BlockingVerifier(IAuthVerifier inner) : IAuthVerifier
    {
        public Task<AuthVerdict> VerifyAsync(string? token, CancellationToken cancellation)
        {
            try
            {
                return Task.FromResult(inner.VerifyAsync(token, cancellation).GetAwaiter().GetResult());
            }
            catch (Exception ex)
            {
                return Task.FromResult(AuthVerdict.Reject("verifier failed: " + ex.GetType().Name));
            }
        }
    }
}
