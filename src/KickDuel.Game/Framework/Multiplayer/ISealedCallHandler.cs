namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>
/// A behaviour of a networked object that hears when a sealed key was released at its deadline without
/// a player's call (the released calls themselves run through the object's remote-call handlers).
/// </summary>
public interface ISealedCallHandler
{
    void OnSealedCallMissed(int key, NetPlayer player);
}
