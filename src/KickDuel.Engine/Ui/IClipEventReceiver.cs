namespace KickDuel.Engine.Ui;

/// <summary>
/// A behaviour on a clip player's object that runs clip events by name. Return true when it knows
/// the name; an event no receiver knows is ignored.
/// </summary>
public interface IClipEventReceiver
{
    bool OnClipEvent(string name);
}
