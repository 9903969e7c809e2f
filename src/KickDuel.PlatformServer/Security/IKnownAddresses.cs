namespace KickDuel.PlatformServer.Security;

/// <summary>The addresses each account signed in from lately.</summary>
internal interface IKnownAddresses
{
    void Remember(string account, string address);

    bool Knows(string account, string address);
}
