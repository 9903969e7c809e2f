using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Art;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

/// <summary>
/// The two duel fighters every match screen can show: the local one (blue, left) and the opponent's
/// (red, right), bound to the players' HUD panels, each with its tap meter.
/// </summary>
public static class FighterLayout
{
    public const string LOCAL_FIGHTER = "LocalSumo";
    public const string OPP_FIGHTER = "OppSumo";
    public const string METER = "TapMeter";

    /// <summary>The match screen's pair, small in the lower left corner over the pitch.</summary>
    public static readonly Vector2 BACKGROUND_PAIR = new(-6.9f, -4.75f);
    public const float BACKGROUND_GAP = 1.55f;
    public const float BACKGROUND_SCALE = 0.42f;

    /// <summary>The match screen's two background fighters; during a penalty match they take the local taps only.</summary>
    public static void AddBackgroundFighters(MGBackgroundHandler background) =>
        AddFighters(background, background.Object, BACKGROUND_PAIR, BACKGROUND_GAP, BACKGROUND_SCALE);

    /// <summary>
    /// The local fighter (blue, on the left) and the opponent's (red, on the right, its parent mirrored
    /// so its +x points back at the local one), each the other's opponent, taken by the background.
    /// </summary>
    public static (SumoLocalHandler Local, SumoLocalHandler Opp) AddFighters(MGBackgroundHandler background, SceneObject parent, Vector2 centre, float gap, float scale)
    {
        var local = Fighter(LOCAL_FIGHTER, parent, centre - new Vector2(gap / 2, 0), scale, SumoFigures.Wrestler("sumo_you", PenaltyPalette.YOU, PenaltyPalette.YOU_ACCENT), isLocal: true);
        var opp = Fighter(OPP_FIGHTER, parent, centre + new Vector2(gap / 2, 0), -scale, SumoFigures.Wrestler("sumo_opp", PenaltyPalette.OPPONENT, PenaltyPalette.OPPONENT_ACCENT), isLocal: false);
        local.m_oppSumo = opp;
        opp.m_oppSumo = local;
        background.m_localSumo = local;
        background.m_oppSumo = opp;
        return (local, opp);
    }

    /// <summary>Each fighter's meter is the tap meter under its player's HUD panel (made here when the panel has none).</summary>
    public static void BindPanels(MGNetWorkClassCaller locator)
    {
        var hud = ((MGUIHandler)locator.m_uiHandler!).popupHud;
        if (locator.m_background is not MGBackgroundHandler background)
        {
            return;
        }

        Bind(background.m_localSumo, hud.uiPlayer, UiStyle.You);
        Bind(background.m_oppSumo, hud.uiHatter, UiStyle.Opponent);
    }

    private static void Bind(SumoLocalHandler? fighter, InfoUI? panel, Color team)
    {
        if (fighter is null || panel is null)
        {
            return;
        }

        fighter.m_uiInfo = panel;
        if (panel.m_tapSilder is null)
        {
            var meter = WidgetFactory.Slider(METER, panel.Object, 0, 1, 0, new Vector2(300, 14), new Vector2(0, -12), Anchors.BottomCenter);
            meter.Pivot = Anchors.TopCenter;
            meter.FillColor = team;
            meter.RaycastTarget = false;
            panel.m_tapSilder = meter;
        }
    }

    private static SumoLocalHandler Fighter(string name, SceneObject parent, Vector2 at, float scaleX, FigureData data, bool isLocal)
    {
        var scale = MathF.Abs(scaleX);
        var obj = new SceneObject(name, parent) { LocalPosition = new Vector3(at, 0), LocalScale = new Vector3(scaleX, scale, 1) };
        var skelObj = new SceneObject("Skel", obj);
        var figure = skelObj.AddBehaviour<Figure>();
        figure.Setup(data);
        figure.State!.DefaultMix = 0.1f;
        figure.SortingOrder = isLocal ? 1 : 0;
        var fighter = new SumoLocalHandler { m_isLocal = isLocal, m_skel = figure };
        obj.Attach(fighter);

        // Breathing until a player takes it; its state stays unset until then.
        figure.State.SetAnimation(0, SumoLocalHandler.ANIMATIONS[(int)SumoLocalHandler.STATE.IDLE], true);
        return fighter;
    }
}
