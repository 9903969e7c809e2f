namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>A behaviour of a networked object that takes part in its state stream.</summary>
public interface IStateStreamHandler
{
    void OnSerializeState(StateStream stream, CallInfo info);
}
