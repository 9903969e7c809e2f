using System.Net.NetworkInformation;

namespace KickDuel.Engine.Services;

/// <summary>
/// Whether the network can be reached. Play against the embedded servers runs on loopback, so by
/// default loopback counts and the device is always reachable; a test forces the answer.
/// </summary>
public sealed class Reachability
{
    private readonly Func<bool> _interfaceUp;

    /// <param name="interfaceUp">Tells whether a non-loopback interface is up; null asks the system.</param>
    public Reachability(bool loopbackCounts = true, Func<bool>? interfaceUp = null)
    {
        LoopbackCounts = loopbackCounts;
        _interfaceUp = interfaceUp ?? AnyInterfaceUp;
    }

    public bool LoopbackCounts { get; set; }

    /// <summary>A fixed answer that overrides everything else; null to ask again.</summary>
    public bool? Forced { get; set; }

    public bool IsReachable => Forced ?? (LoopbackCounts || _interfaceUp());

    private static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
