/*
 * Builds the menu with its top bar, main card and tiles for the other games, and also the exit
 * button and the two large countdowns. BuildMenu hands its widgets to a PopupMenu, while the other
 * builders store their results directly on the controller, which is how the rest of the screen
 * reaches them. BuildExitControl has to run before BuildHud, which copies the exit button. Of the
 * buttons made here, only the mode tiles get a click handler on the spot; it calls OpenGame, which
 * drops the connection and loads another screen.
 */
using System.Globalization;
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

public static partial class IngameScreen
{
    /// <summary>
    /// From here to BTN_SHOOTING the constants name scene objects, not captions; the visible texts
    /// are given separately where the buttons are made.
    /// </summary>
    public const string MENU = "PopupMenu";
    public const string PLAY = "PlayButton";
    public const string SETTINGS = "SettingsButton";
    public const string ACCOUNT = "AccountButton";
    public const string PLAYER_NAME = "PlayerName";
    public const string BALANCE = "Balance";
    public const string WAITING_TO_SETTLE = "WaitingToSettle";
    public const string EXIT = "ExitButton";
    public const string FRIEND = "FriendButton";
    public const string JOIN_CODE = "JoinCodeButton";
    public const string PRACTICE = "PracticeButton";
    public const string RULES = "RulesButton";
    public const string BTN_SUMO = "BtnSumo";
    public const string BTN_SHOOTING = "BtnShooting";

    /// <summary>Centre to centre of two mode tiles.</summary>
    public const float MODE_TILE_STEP = 284;

    private static void BuildMenu(SceneObject ui, MGUIHandler controller, string screen)
    {
        var menuObj = WidgetFactory.Stretched<Widget>(MENU, ui);
        menuObj.RaycastTarget = false;
        // As in the HUD, the outer object carries the popup and stays active, while this inner
        // root is what gets shown and hidden.
        var root = WidgetFactory.Stretched<Widget>(ShellLayout.ROOT, menuObj.Object);
        root.RaycastTarget = false;

        // Top bar: the player (left) and the token balance with a gold coin (right).
        var bar = WidgetFactory.Create<Image>("TopBar", root.Object, new Vector2(1232, 72), new Vector2(0, -16), Anchors.TopCenter);
        bar.ApplyPanelStyle();
        var avatar = WidgetFactory.Image("Avatar", bar.Object, new Vector2(48, 48), UiStyle.You, ImageShape.Circle, new Vector2(UiStyle.Padding, 0), Anchors.MiddleLeft);
        avatar.BorderWidth = 2;
        avatar.BorderColor = UiStyle.Accent;
        var name = WidgetFactory.Label(PLAYER_NAME, bar.Object, string.Empty, UiStyle.BodySize, new Vector2(420, 40), new Vector2(86, 0), Anchors.MiddleLeft, bold: true);
        name.HorizontalAlign = HorizontalAlign.Left;
        // The offset of -70 keeps the right-aligned number clear of the coin, which takes 36 plus
        // the padding at the bar's right end, so longer balances grow to the left.
        var balance = WidgetFactory.Label(BALANCE, bar.Object, "0", UiStyle.BodySize, new Vector2(220, 40), new Vector2(-70, 0), Anchors.MiddleRight, bold: true);
        balance.HorizontalAlign = HorizontalAlign.Right;
        balance.Color = UiStyle.Gold;
        ShellLayout.Coin("Coin", bar.Object, 36, new Vector2(-UiStyle.Padding, 0), Anchors.MiddleRight);

        var card = WidgetFactory.Panel("MenuCard", root.Object, new Vector2(560, 540), new Vector2(0, -12));
        var title = WidgetFactory.Label("Title", card.Object, "PENALTY DUEL", UiStyle.TitleSize, new Vector2(512, 60), new Vector2(0, -28), Anchors.TopCenter, bold: true);
        title.Pivot = Anchors.TopCenter;
        title.OutlineWidth = 3;
        var subtitle = WidgetFactory.Label("Subtitle", card.Object, "Take turns to shoot and save. Win the duel, take the stake.", UiStyle.SmallSize, new Vector2(512, 26), new Vector2(0, -92), Anchors.TopCenter);
        subtitle.Pivot = Anchors.TopCenter;
        subtitle.Color = UiStyle.TextSecondary;

        var play = WidgetFactory.Button(PLAY, card.Object, "PLAY", ButtonStyle.Primary, new Vector2(400, 120), new Vector2(0, 76));
        play.CornerRadius = 22;
        play.Label.FontSize = UiStyle.TitleSize;
        // The caption is pushed to the top of the 120-tall button, with a margin of 16, to free
        // the lower part for the stake line and its coin.
        play.Label.VerticalAlign = VerticalAlign.Top;
        play.Label.StretchMargin = 16;
        // The amount is turned into text once, when the menu is built, and in the invariant
        // culture, so the device's language does not alter its format.
        var stake = WidgetFactory.Label("Stake", play.Object, "Stake " + GameConfig.TOKEN_PER_MATCH.ToString(CultureInfo.InvariantCulture), UiStyle.BodySize, new Vector2(300, 30), new Vector2(12, 18), Anchors.BottomCenter, bold: true);
        stake.Pivot = Anchors.BottomCenter;
        stake.Color = Color.White.WithAlpha(0.9f);
        ShellLayout.Coin("StakeCoin", play.Object, 24, new Vector2(-62, 21), Anchors.BottomCenter);

        // Two rows of the other ways to play, each hidden until the screen wires it.
        var friend = MenuButton(FRIEND, card.Object, "Play a friend", -103, -26);
        var joinCode = MenuButton(JOIN_CODE, card.Object, "Join with code", 103, -26);
        var practice = MenuButton(PRACTICE, card.Object, "Practice", -103, -90);
        var rules = MenuButton(RULES, card.Object, "How to play", 103, -90);

        var settings = WidgetFactory.Button(SETTINGS, card.Object, "Settings", ButtonStyle.Secondary, new Vector2(194, 60), new Vector2(-103, UiStyle.Padding + 8), Anchors.BottomCenter);
        var account = WidgetFactory.Button(ACCOUNT, card.Object, "Account", ButtonStyle.Secondary, new Vector2(194, 60), new Vector2(103, UiStyle.Padding + 8), Anchors.BottomCenter);

        // The y offset repeats the layout of the row below it: padding plus 8 is where Settings
        // and Account sit, 60 is their height and 14 the gap. Change it whenever those buttons
        // change. The label stays hidden and empty until there is something to report.
        var waiting = WidgetFactory.Label(WAITING_TO_SETTLE, card.Object, string.Empty, UiStyle.SmallSize, new Vector2(512, 26), new Vector2(0, UiStyle.Padding + 8 + 60 + 14), Anchors.BottomCenter);
        waiting.Pivot = Anchors.BottomCenter;
        waiting.Color = UiStyle.Gold;
        waiting.HorizontalAlign = HorizontalAlign.Center;
        waiting.RaycastTarget = false;
        waiting.Object.SetActive(false);

        // The tiles are placed under the menu's root, so they appear and disappear with the rest
        // of the menu.
        BuildModes(root.Object, screen);
        var menu = new PopupMenu
        {
            m_Root = root.Object,
            m_BtnQuickMatch = play,
            m_BtnSetting = settings,
            m_BtnShowInfo = account,
            m_BtnFriend = friend,
            m_BtnJoinCode = joinCode,
            m_BtnPractice = practice,
            m_BtnRules = rules,
            m_LblCoin = balance,
            m_LblUseName = name,
            m_LblWaiting = waiting,
        };
        // The menu starts hidden even though it is the first thing a player uses, so showing it is
        // a separate step.
        root.Object.SetActive(false);
        menuObj.Object.Attach(menu);
        controller.popupMenu = menu;
        // The same button is held by the popup and by the controller, so a change made through one
        // is seen through the other.
        controller.m_quickMatchButton = play;
    }

    private static Button MenuButton(string name, SceneObject card, string text, float x, float y)
    {
        var button = WidgetFactory.Button(name, card, text, ButtonStyle.Secondary, new Vector2(194, 52), new Vector2(x, y));
        // Created inactive: a button nobody has wired stays out of sight and cannot be pressed.
        button.Object.SetActive(false);
        return button;
    }

    /// <summary>The other games, as tiles side by side under the menu card; each is a screen of its own.</summary>
    private static void BuildModes(SceneObject root, string screen)
    {
        // The current screen is filtered out so that the menu does not offer the game already
        // open. If no other game is installed the array is empty and no tile is made.
        var others = GameMode.Installed.Where(m => m.Screen != screen).ToArray();
        for (var i = 0; i < others.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own mode; a variable
            // shared between passes would send every tile to the last game.
            var mode = others[i];
            // Centres the row for any number of tiles: one sits at 0, two at -142 and 142, three
            // at -284, 0 and 284. Dividing by 2f matters, because integer division would shift
            // even counts sideways.
            var x = (i - ((others.Length - 1) / 2f)) * MODE_TILE_STEP;
            var tile = WidgetFactory.Button(mode.TileButton, root, mode.Title, ButtonStyle.Secondary, new Vector2(270, 54), new Vector2(x, 12), Anchors.BottomCenter);
            tile.Pivot = Anchors.BottomCenter;
            tile.OnClick.AddListener(() => OpenGame(mode.Screen));
        }
    }

    /// <summary>
    /// Leaves for another game's screen. The room link is dropped first: each game connects with its
    /// own version, and a link kept from this one would match its players with ours.
    /// </summary>
    public static void OpenGame(string screen)
    {
        var device = DeviceContext.Current;
        // The check comes before the disconnect, so choosing a game that is not there leaves the
        // current screen and its connection as they were.
        if (!device.Screens.Exists(screen))
        {
            // If there is no inform popup instance, the message is skipped and the method still
            // returns without loading.
            MGInformUI.I?.ShowText("This game is not available yet", 1.5f, false);
            return;
        }

        MultiplayerService.Disconnect();
        device.Screens.Load(screen);
    }

    private static void BuildExitControl(SceneObject ui, MGUIHandler controller)
    {
        // The parent is the ui object, not the HUD's root, so hiding the HUD does not hide this
        // button; its visibility has to be handled separately.
        var exit = WidgetFactory.Button(EXIT, ui, "Leave", ButtonStyle.Danger, new Vector2(150, 52), new Vector2(-24, 24), Anchors.BottomRight);
        exit.Pivot = Anchors.BottomRight;

        // The HUD's exit: while it can be pressed a match is on, so it asks before leaving.
        controller.m_exitButton = exit;
    }

    private static void BuildCountdowns(SceneObject ui, MGUIHandler controller)
    {
        // Two separate instances, so starting, stopping or hiding one leaves the other alone.
        controller.m_countDown = Countdown("StartCountDown", ui);
        controller.m_actionCountDown = Countdown("ActionCountDown", ui);
    }

    private static SumoCountDown Countdown(string name, SceneObject ui)
    {
        // Text and behaviour share this holder, which is switched off at the end. Whoever starts
        // the countdown has to get the holder active again, or nothing is seen.
        var holder = WidgetFactory.Create<Widget>(name, ui, new Vector2(600, 240));
        holder.RaycastTarget = false;
        var label = WidgetFactory.Label("Count", holder.Object, "3", UiStyle.CountdownSize, new Vector2(600, 240), bold: true);
        label.OutlineWidth = 4;
        label.Color = UiStyle.Gold;
        var countdown = holder.Object.AddBehaviour<SumoCountDown>();
        countdown.m_text = label;
        holder.Object.SetActive(false);
        return countdown;
    }
}
