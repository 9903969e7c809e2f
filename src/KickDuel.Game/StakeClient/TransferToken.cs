using KickDuel.Game.Shell;

namespace KickDuel.Game.StakeClient;

/// <summary>The settlement popup of a staked match, held by the UI controller.</summary>
public sealed class TransferToken : BasePopup
{
}
