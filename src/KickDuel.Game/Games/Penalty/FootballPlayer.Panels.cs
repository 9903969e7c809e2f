namespace KickDuel.Game.Games.Penalty;

public sealed partial class FootballPlayer
{
    private void BindLocalPanels()
    {
    }

    private void BindOpponentPanels(bool includeRoundEnd)
    {
        _ = includeRoundEnd;
    }
}
