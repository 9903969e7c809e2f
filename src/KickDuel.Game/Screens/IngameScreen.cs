using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Play;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

/// <summary>
/// The match screen as far as the shell goes: the stadium, the locator, the menu and every popup of
/// the shell, the countdowns and the notice bar. The UI controller is attached last, after the
/// popups it wires (its set-up runs when created and shows the menu).
/// </summary>
public static partial class IngameScreen
{
    /// <summary>Screen view ids of the objects that carry remote calls: the same on both devices.</summary>
    public const int NETWORK_MANAGER_VIEW = 1;
    public const int MATCH_MANAGER_VIEW = 2;

    /// <summary>
    /// The frame every match screen shares, in the order its parts need: the locator, the backdrop,
    /// sound, the background and the game's world, the shell's UI, the game's managers (after the
    /// popups they take), keyboard play and, last, the UI controller.
    /// </summary>
    internal static void BuildMatchScreen(string screen, Action backdrop, Action<MGBackgroundHandler> world, Action<MGNetWorkClassCaller> managers) =>
        BuildMatchScreen(screen, backdrop, world, managers, practice: false);

    /// <param name="practice">A practice match against the computer: its words instead of the stake's (see <see cref="MGUIHandler.m_practice"/>).</param>
    internal static void BuildMatchScreen(string screen, Action backdrop, Action<MGBackgroundHandler> world, Action<MGNetWorkClassCaller> managers, bool practice)
    {
        var locator = new SceneObject(nameof(MGNetWorkClassCaller)).AddBehaviour<MGNetWorkClassCaller>();
        backdrop();
        AddSoundManager(null, false);
        var background = new SceneObject("Background").AddBehaviour<MGBackgroundHandler>();
        world(background);

        var ui = WidgetFactory.Stretched<Widget>("UI", null);
        ui.RaycastTarget = false;
        var controller = new MGUIHandler();
        BuildMenu(ui.Object, controller, screen);
        BuildExitControl(ui.Object, controller);
        BuildCountdowns(ui.Object, controller);
        BuildPopups(ui.Object, controller);
        BuildAccount(ui.Object);
        BuildRules(ui.Object, controller);
        PlayerNoticeLayout.Build(ui.Object);
        AddNoticeBar();
        if (practice)
        {
            UsePracticeWords(controller);
        }

        locator.m_uiHandler = controller;
        locator.m_background = background;
        managers(locator);
        DesktopPlay.Install(ui.Object);
        new SceneObject(nameof(MGUIHandler)).Attach(controller);
    }

    /// <summary>The run's sound manager (a copy brought by a later screen removes itself), optionally starting music.</summary>
    public static void AddSoundManager(SoundType? music, bool loop)
    {
        var existing = SoundManager.Instance;
        if (existing is null)
        {
            // The first one registers itself as the run's sound manager when attached.
            existing = new SoundManager { Clips = GameSoundBank.Sounds };
            new SceneObject(nameof(SoundManager)).Attach(existing);
        }

        if (music is { } type)
        {
            existing.PlayAudio(type, loop);
        }
    }

    /// <summary>The run's notice bar, made with the first screen; later screens bring it to the front.</summary>
    /// <summary>Where the notice bar's centre sits below the top edge on the match screen.</summary>
    public const float NOTICE_TOP = -130;

    /// <summary>The run's notice bar (made once, then brought to the front), its centre <paramref name="top"/> below the top edge.</summary>
    public static void AddNoticeBar(float top = NOTICE_TOP)
    {
        if (MGInformUI.I is { } existing)
        {
            ShellLayout.BringToFront(existing.Object);
            if (existing.Object.GetBehaviour<Widget>() is { } placed)
            {
                placed.Position = new Vector2(0, top);
            }

            return;
        }

        var notice = WidgetFactory.Create<Widget>("Notice", null, new Vector2(640, 60), new Vector2(0, top), Anchors.TopCenter);
        notice.RaycastTarget = false;
        var group = notice.Object.AddBehaviour<AlphaGroup>();
        group.BlocksPointer = false;
        group.Interactable = false;
        var bar = WidgetFactory.Create<Image>("Bar", notice.Object, new Vector2(620, 56));
        bar.Color = Engine.Graphics.Color.FromHex("#101826", 0.92f);
        bar.Shape = ImageShape.RoundedRect;
        bar.CornerRadius = 28;
        bar.BorderWidth = 1;
        bar.BorderColor = UiStyle.Gold.WithAlpha(0.5f);
        bar.Shadow = true;
        bar.RaycastTarget = false;
        var text = WidgetFactory.Label("Text", bar.Object, string.Empty, UiStyle.BodySize, new Vector2(580, 40), bold: true);
        notice.Object.Attach(new MGInformUI { m_bar = bar, m_text = text });
    }
}
