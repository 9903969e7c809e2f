/*
 * Builds the widgets of the match HUD and the drawing helpers that go with them. BuildHud lays out
 * two mirrored PlayerPanel boxes, the round pill and the action button, then gathers the
 * references into one PopupGameHud attached to the outer object. PlayerPanel is shared with the
 * match popups, which pass a narrower width, and Face is also used for the result popup's avatar.
 * BuildHud reads controller.m_exitButton, so BuildExitControl has to run first. The methods only
 * create and wire objects; live names, scores and round marks are not set here.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

public static partial class IngameScreen
{
    /// <summary>
    /// The HUD names below become scene object names, so changing one also changes what a lookup by
    /// name has to ask for. ACTION_SHOOT is different: it is the caption the action button starts
    /// with.
    /// </summary>
    public const string HUD = "PopupHud";
    public const string HUD_PLAYER = "HudPlayer";
    public const string HUD_OPPONENT = "HudOpponent";
    public const string HUD_ROUND = "HudRoundText";
    public const string ACTION = "ActionButton";
    public const string ACTION_SHOOT = "SHOOT";
    public const string ACTION_SAVE = "SAVE";

    /// <summary>One dot per round a player can win: the master kicks at most four times.</summary>
    public const int ROUND_MARKERS = 4;

    /// <summary>
    /// The match HUD: your panel top-left, the opponent's top-right, the round top centre, the action
    /// pill bottom centre. No dim, and nothing but the button takes the pointer, so the aiming drag
    /// below reaches everywhere else.
    /// </summary>
    private static PopupGameHud BuildHud(SceneObject ui, MGUIHandler controller)
    {
        var hudObj = WidgetFactory.Stretched<Widget>(HUD, ui);
        hudObj.RaycastTarget = false;
        var root = WidgetFactory.Stretched<Widget>(ShellLayout.ROOT, hudObj.Object);
        root.RaycastTarget = false;

        // Both panels use the same inset of 24 from their own screen edge, so the opponent's x is
        // negative because it is measured from the right.
        var mine = PlayerPanel(HUD_PLAYER, root.Object, you: true, new Vector2(24, -20), Anchors.TopLeft);
        var theirs = PlayerPanel(HUD_OPPONENT, root.Object, you: false, new Vector2(-24, -20), Anchors.TopRight);

        var roundPill = WidgetFactory.Create<Image>("RoundPill", root.Object, new Vector2(220, 60), new Vector2(0, -26), Anchors.TopCenter);
        roundPill.ApplyPanelStyle();
        roundPill.CornerRadius = 30;
        roundPill.RaycastTarget = false;
        var round = WidgetFactory.Label(HUD_ROUND, roundPill.Object, "Round 1", UiStyle.HeadingSize, new Vector2(200, 50), bold: true);
        round.RaycastTarget = false;
        // The clock behaviour sits on the pill's own object, so it shares that object's active
        // state and goes away with it.
        var time = roundPill.Object.AddBehaviour<CountDownTime>();

        var action = WidgetFactory.Button(ACTION, root.Object, ACTION_SHOOT, ButtonStyle.Primary, new Vector2(320, 68), new Vector2(0, 14), Anchors.BottomCenter);
        action.CornerRadius = 34;
        action.Label.FontSize = UiStyle.HeadingSize;
        action.Icon = BallIcon();

        // Every reference is filled in before Attach is called below, so the popup is already
        // wired when it joins the object.
        var hud = new PopupGameHud
        {
            m_Root = root.Object,
            uiPlayer = mine,
            uiHatter = theirs,
            countTime = time,
            m_actionButton = action,
            m_roundText = round,
            btnExit = (Button)controller.m_exitButton,
        };
        // Only the inner root starts hidden. The outer object, which carries the popup, stays
        // active, so showing the HUD means switching m_Root on.
        root.Object.SetActive(false);
        hudObj.Object.Attach(hud);
        return hud;
    }

    /// <summary>
    /// A player panel: avatar in the team colour, name, round wins as a number and as dots. The
    /// opponent's is mirrored so that both avatars face the screen's edges.
    /// </summary>
    private static InfoUI PlayerPanel(string name, SceneObject parent, bool you, Vector2 position, Vector2 anchor, float width = 320)
    {
        var team = you ? UiStyle.You : UiStyle.Opponent;
        var accent = you ? UiStyle.Accent : Color.FromHex("#F2994A");
        var side = you ? Anchors.MiddleLeft : Anchors.MiddleRight;
        // The sign turns each horizontal offset towards the panel's middle: the avatar sits at +16
        // from the left edge for you and at -16 from the right edge for the opponent.
        var sign = you ? 1 : -1;

        var panel = WidgetFactory.Create<Image>(name, parent, new Vector2(width, 88), position, anchor);
        panel.ApplyPanelStyle();
        panel.RaycastTarget = false;
        var avatar = Face("Avatar", panel.Object, 60, team, new Vector2(sign * 16, 0), side);
        avatar.BorderWidth = 3;
        avatar.BorderColor = accent;

        // The text box shrinks with the panel to leave room for avatar and score: 170 wide in the
        // HUD's 320 panel, 150 in the 300 panels of the popups. The text is empty until a name is
        // written through InfoUI.
        var label = WidgetFactory.Label("Name", panel.Object, string.Empty, UiStyle.BodySize, new Vector2(width - 150, 32), new Vector2(sign * 90, 14), side, bold: true);
        label.HorizontalAlign = you ? HorizontalAlign.Left : HorizontalAlign.Right;
        label.RaycastTarget = false;
        // The score takes the side opposite the avatar, hence the negated sign and the swapped
        // anchor.
        var score = WidgetFactory.Label("Score", panel.Object, "0", UiStyle.HeadingSize + 8, new Vector2(50, 60), new Vector2(-sign * 16, 0), you ? Anchors.MiddleRight : Anchors.MiddleLeft, bold: true);
        score.Color = UiStyle.Gold;
        score.RaycastTarget = false;

        // The array index is the round marker's position counted from the avatar side, and the
        // same index ends the dot's name, Round0 to Round3.
        var markers = new UIRoundInfo?[ROUND_MARKERS];
        for (var i = 0; i < ROUND_MARKERS; i++)
        {
            // Dots start 90 from the avatar's edge and step by 26, giving 90, 116, 142 and 168, or
            // the same values negated for the opponent. At 18 wide they leave gaps of 8.
            var dot = WidgetFactory.Image("Round" + i, panel.Object, new Vector2(18, 18), team.WithAlpha(0.8f), ImageShape.Ring, new Vector2(sign * (90 + (i * 26)), -18), side);
            dot.RingThickness = 2;
            dot.RaycastTarget = false;
            // The tick is a child of its ring, so it moves and hides with it.
            var tick = WidgetFactory.Image("Tick", dot.Object, new Vector2(14, 14), team, ImageShape.Circle);
            tick.BorderWidth = 1;
            tick.BorderColor = accent;
            tick.RaycastTarget = false;
            markers[i] = dot.Object.AddBehaviour<UIRoundInfo>();
        }

        var info = new InfoUI { lblName = label, lblScore = score, imgAvatar = avatar, m_roundInfos = markers };
        panel.Object.Attach(info);
        return info;
    }

    /// <summary>A round face: a disc in the team colour with two eyes and a smile.</summary>
    private static Image Face(string name, SceneObject parent, float size, Color color, Vector2 position, Vector2 anchor)
    {
        // All features scale with size and are children of the disc, so the caller can place, hide
        // or border the face as one object.
        var face = WidgetFactory.Image(name, parent, new Vector2(size, size), color, ImageShape.Circle, position, anchor);
        face.Shadow = true;
        face.RaycastTarget = false;
        var ink = Color.FromHex("#0B1A2E", 0.85f);
        // For the HUD's size of 60 an eye is 7.2 wide and 9.36 tall, set 10.2 to either side of
        // the centre and 6 above it.
        var eye = size * 0.12f;
        foreach (var x in new[] { -size * 0.17f, size * 0.17f })
        {
            WidgetFactory.Image("Eye", face.Object, new Vector2(eye, eye * 1.3f), ink, ImageShape.Circle, new Vector2(x, size * 0.1f)).RaycastTarget = false;
        }

        var smile = WidgetFactory.Image("Smile", face.Object, new Vector2(size * 0.5f, size * 0.5f), ink, ImageShape.Ring, new Vector2(0, -size * 0.02f));
        // The floor of 2 takes over below a size of about 33; at 60 the line is 3.6 thick.
        smile.RingThickness = MathF.Max(2, size * 0.06f);
        // Only a third of the ring is drawn, and the rotation on the next line decides which
        // third, so adjust the two values together.
        smile.ArcDegrees = 120;
        smile.Object.LocalRotation = -120;
        smile.RaycastTarget = false;
        return face;
    }

    /// <summary>The action button's ball: white with a dark patch pattern.</summary>
    private static Picture BallIcon()
    {
        const int S = 48;
        var canvas = new PictureCanvas(new Picture(S, S));
        canvas.Clear(Color.White.WithAlpha(0));
        // The white disc goes down before the patches, which would otherwise be covered. Its
        // radius is 23, leaving a one-pixel margin in the 48-pixel picture.
        canvas.FillCircle(new Vector2(S / 2f, S / 2f), (S / 2f) - 1, Color.White);
        var dark = Color.FromHex("#1B2430");
        canvas.FillCircle(new Vector2(S / 2f, S / 2f), S * 0.14f, dark);
        for (var i = 0; i < 5; i++)
        {
            // Five patches stand 72 degrees apart, starting at -90 degrees. Each is centred 18.24
            // from the middle with a radius of 4.8, so it reaches 23.04, right at the rim of the
            // disc.
            var a = (i * MathF.Tau / 5) - (MathF.PI / 2);
            canvas.FillCircle(new Vector2(S / 2f, S / 2f) + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * S * 0.38f), S * 0.1f, dark);
        }

        // Marking comes after the last drawing call, so the change it reports covers the whole
        // icon.
        canvas.Picture.MarkChanged();
        return canvas.Picture;
    }
}
