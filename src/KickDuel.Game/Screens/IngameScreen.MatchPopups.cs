/*
 * Creates the popups shown around the rounds of a match and stores them on the controller.
 * BuildMatchPopups is the entry point and calls one builder per popup, including BuildHud and
 * Result. Ready and RoundEnd follow the same path: take a card from ShellLayout.PopupFrame, place
 * both players with Versus, add a waiting label and buttons, then attach the popup object with its
 * references. The exit button must already be on the controller, because BuildHud copies it.
 */
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

public static partial class IngameScreen
{
    /// <summary>
    /// These are scene object names, except WAITING_FOR_OPPONENT, which is the text both waiting
    /// labels show.
    /// </summary>
    public const string READY = "PopupReady";
    public const string READY_BUTTON = "ReadyButton";
    public const string READY_LEAVE = "ReadyLeave";
    public const string READY_WAITING = "ReadyWaiting";
    public const string ROUND_END = "PopupRoundEnd";
    public const string ROUND_END_TEXT = "RoundEndText";
    public const string ROUND_END_WAITING = "RoundEndWaiting";
    public const string ROUND_END_LEAVE = "RoundEndLeave";
    public const string WAITING_FOR_OPPONENT = "Waiting for opponent";
    public const string READY_RULE = "ReadyRule";

    /// <summary>The rule that keeps a stake safe from a rage-quit, where the player reads it before the start.</summary>
    public const string STAKE_RULE = "A started match counts as lost until your device reports its result: leaving it, or losing the game or the connection for good, gives the stake to your opponent.";

    /// <summary>The popups of the match itself, made before the shell's own so that those show over them.</summary>
    private static void BuildMatchPopups(SceneObject ui, MGUIHandler controller)
    {
        // Creation order is also stacking order here, so a popup moved up in this list would end
        // up beneath the ones made after it.
        controller.popupHud = BuildHud(ui, controller);
        controller.popupReady = Ready(ui);
        controller.popupRoundEnd = RoundEnd(ui);
        controller.popupResult = Result(ui);
        BuildStakePopups(ui, controller);
    }

    private static PopupReady Ready(SceneObject ui)
    {
        var (obj, _, card) = ShellLayout.PopupFrame(READY, ui, new Vector2(760, 380), "Match found");
        var (mine, theirs) = Versus("Ready", card, 20);
        var rule = WidgetFactory.Label(READY_RULE, card.Object, STAKE_RULE, UiStyle.SmallSize, new Vector2(700, 44), new Vector2(0, -70), Anchors.TopCenter);
        rule.Pivot = Anchors.TopCenter;
        rule.WordWrap = true;
        rule.Color = UiStyle.TextSecondary;
        rule.RaycastTarget = false;
        // The offset adds the bottom padding, the button height and a gap of 14, which puts the
        // label above the button row. A change to BUTTON_H carries through.
        var waiting = WaitingLabel(READY_WAITING, card, UiStyle.Padding + ShellLayout.BUTTON_H + 14);
        var popup = new PopupReady
        {
            uiPlayer = mine,
            uiOpponent = theirs,
            m_waitForOpponent = waiting,
            m_BtnClose = ShellLayout.CardButton(READY_LEAVE, card, "Leave", ButtonStyle.Secondary, -125, 220),
            m_BtnReady = ShellLayout.CardButton(READY_BUTTON, card, "READY", ButtonStyle.Primary, 125, 220),
        };
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    private static PopupRoundEnd RoundEnd(SceneObject ui)
    {
        var (obj, _, card) = ShellLayout.PopupFrame(ROUND_END, ui, new Vector2(760, 420));
        var round = WidgetFactory.Label(ROUND_END_TEXT, card.Object, "Round 2", UiStyle.TitleSize + 8, new Vector2(700, 64), new Vector2(0, -UiStyle.Padding), Anchors.TopCenter, bold: true);
        round.OutlineWidth = 3;
        round.Color = UiStyle.Gold;
        var (mine, theirs) = Versus("RoundEnd", card, 40);

        // Countdown text and behaviour hang on this holder, so the one SetActive below hides the
        // number and stops the behaviour from running until the holder is switched on.
        var holder = WidgetFactory.Create<Widget>("RoundEndCountDown", card.Object, new Vector2(200, 90), new Vector2(0, 58), Anchors.BottomCenter);
        holder.RaycastTarget = false;
        var count = WidgetFactory.Label("Count", holder.Object, "3", UiStyle.TitleSize + 16, new Vector2(200, 90), bold: true);
        count.OutlineWidth = 3;
        count.Color = UiStyle.Accent;
        var countdown = holder.Object.AddBehaviour<SumoCountDown>();
        countdown.m_text = count;
        // This countdown gets an action text of its own; those made by Countdown keep the default
        // of SumoCountDown.
        countdown.m_actionString = "READY";
        holder.Object.SetActive(false);

        var popup = new PopupRoundEnd
        {
            uiPlayer = mine,
            uiOpponent = theirs,
            m_roundText = round,
            m_countDown = countdown,
            m_waitForOpponent = WaitingLabel(ROUND_END_WAITING, card, UiStyle.Padding + 11, 360),
            m_BtnClose = ShellLayout.CardButton(ROUND_END_LEAVE, card, "Leave", ButtonStyle.Secondary, -270, 160),
        };
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    /// <summary>Both panels side by side in a card with "VS" between them.</summary>
    private static (InfoUI Mine, InfoUI Theirs) Versus(string prefix, Image card, float y)
    {
        // The row is 700 wide and each panel 300, which leaves 100 in the middle for the 80-wide
        // "VS". The prefix keeps the object names of the two popups apart, as in ReadyPlayer and
        // RoundEndPlayer.
        var row = WidgetFactory.Create<Widget>(prefix + "Players", card.Object, new Vector2(700, 88), new Vector2(0, y));
        row.RaycastTarget = false;
        // A zero offset is enough, since each panel is anchored to its own end of the row.
        var mine = PlayerPanel(prefix + "Player", row.Object, you: true, Vector2.Zero, Anchors.MiddleLeft, 300);
        var theirs = PlayerPanel(prefix + "Opponent", row.Object, you: false, Vector2.Zero, Anchors.MiddleRight, 300);
        var vs = WidgetFactory.Label("VS", row.Object, "VS", UiStyle.HeadingSize, new Vector2(80, 50), bold: true);
        vs.Color = UiStyle.TextSecondary;
        vs.RaycastTarget = false;
        return (mine, theirs);
    }

    private static Label WaitingLabel(string name, Image card, float bottom, float width = 500)
    {
        // The bottom value is measured from the card's lower edge, so callers work it out from the
        // buttons they have to clear. The label is created active, and showing or hiding it is
        // left to the popup that receives it.
        var label = WidgetFactory.Label(name, card.Object, WAITING_FOR_OPPONENT, UiStyle.BodySize, new Vector2(width, 34), new Vector2(0, bottom), Anchors.BottomCenter);
        label.Color = UiStyle.TextSecondary;
        label.RaycastTarget = false;
        return label;
    }
}
