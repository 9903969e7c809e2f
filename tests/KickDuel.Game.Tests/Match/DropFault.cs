namespace KickDuel.Game.Tests.Match;

/// <summary>What hits the device in a <see cref="DropRun"/>.</summary>
public enum DropFault
{
    /// <summary>The link goes silent (the device's network stays away for the row's seconds); both ends notice after the link's time-out.</summary>
    Cut,

    /// <summary>The window is not stepped at all for the row's seconds: the session's keep-alive may run out meanwhile.</summary>
    Stall,
}
