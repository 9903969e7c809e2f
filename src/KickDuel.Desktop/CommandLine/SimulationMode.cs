namespace KickDuel.Desktop.CommandLine;

/// <summary>The duel a simulated match plays.</summary>
internal enum SimulationMode
{
    Penalty,
    Sumo,
}
