namespace KickDuel.Game.Games.Penalty;

/// <summary>The computer's way out to the network: it has none, so a request it makes fails at once and reaches no server.</summary>
internal sealed class NoPlatformHandler : HttpMessageHandler
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromException<HttpResponseMessage>(new HttpRequestException("the practice computer reaches no server"));
}
