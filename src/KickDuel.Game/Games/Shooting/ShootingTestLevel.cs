using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Screens;

namespace KickDuel.Game.Games.Shooting;

/// <summary>
/// The shooting level: a night yard with zombies built into the screen (the same view ids on both
/// devices, so the room's master owns them), the gun's magazine, and a HUD with the yard's status
/// and a way back to the match screen. Its connection manager only finds a room of shooters.
/// </summary>
public static partial class ShootingTestLevel
{
    public const string NETWORK = nameof(ShootingNetworkManager);

    public static void Build()
    {
        IngameScreen.AddSoundManager(null, false);
        var network = new SceneObject(NETWORK).AddBehaviour<ShootingNetworkManager>();
        var zombies = BuildWorld();

        var ui = WidgetFactory.Stretched<Widget>("UI", null);
        ui.RaycastTarget = false;
        var magazine = BuildMagazine(ui.Object);
        var hud = BuildHud(ui.Object, network);
        hud.m_zombies = zombies;
        BuildInput(magazine);
        IngameScreen.AddNoticeBar();
    }
}
