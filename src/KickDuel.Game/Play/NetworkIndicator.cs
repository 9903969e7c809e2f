using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Play;

/// <summary>Shows <see cref="m_icon"/> while the round trip to the room server is above <see cref="THRESHOLD_MS"/>.</summary>
public sealed class NetworkIndicator : Behaviour
{
    public const double THRESHOLD_MS = 80;
    public const string NAME = "NetworkIndicator";

    public NetworkIcon? m_icon;

    /// <summary>
    /// The icon in the top-right corner of <paramref name="ui"/> (the match screen's UI root), just below
    /// the opponent's HUD panel, hidden at first.
    /// </summary>
    public static NetworkIndicator Build(SceneObject ui)
    {
        var holder = WidgetFactory.Create<Widget>(NAME, ui, new Vector2(52, 34), new Vector2(-24, -116), Anchors.TopRight, Anchors.TopRight);
        holder.RaycastTarget = false;
        var icon = WidgetFactory.Create<NetworkIcon>("Icon", holder.Object, new Vector2(52, 34));
        icon.RaycastTarget = false;
        icon.Object.SetActive(false);
        var indicator = new NetworkIndicator { m_icon = icon };
        holder.Object.Attach(indicator);
        return indicator;
    }

    public bool IsShown => m_icon is { } icon && icon.Object.ActiveSelf;

    public override void OnFrame()
    {
        // NaN (not connected, no answer yet) compares false: no sign without a measurement.
        var slow = MultiplayerService.RoundTripMs > THRESHOLD_MS;
        if (m_icon is { } icon && icon.Object.ActiveSelf != slow)
        {
            icon.Object.SetActive(slow);
        }
    }
}
