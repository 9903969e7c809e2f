/*
 * Builds the login screen's password cards and its waiting overlay from shared pieces.
 * PasswordPanel starts with Frame, then places the wordmark, heading, fields and buttons from the
 * top down, and returns the parts in a PasswordCard. Cards and overlay are both built hidden, so
 * other code has to activate them. The popup behaviour is filled here but not attached, and no
 * button gets a click handler here, so both are left to the code that receives the parts.
 */
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Screens;

public static partial class LoginScreen
{
    /// <summary>
    /// One field takes 76 of this: the input starts 26 below the caption's top and is 50 high. The
    /// remaining 6 separate it from the next caption.
    /// </summary>
    private const float ROW = 82;

    /// <summary>A panel of the screen: a container whose root holds one centred card.</summary>
    private static (Widget Panel, Image Card) Frame(SceneObject ui, string name, float height)
    {
        var panel = WidgetFactory.Stretched<Widget>(name, ui);
        panel.RaycastTarget = false;
        var root = WidgetFactory.Stretched<Widget>(ShellLayout.ROOT, panel.Object);
        root.RaycastTarget = false;
        var card = WidgetFactory.Panel(ShellLayout.CARD, root.Object, new Vector2(CARD_W, height));
        // Only the inner root is hidden; the outer panel stays active. Showing the card means
        // activating the root, not the panel.
        root.Object.SetActive(false);
        return (panel, card);
    }

    private static void Wordmark(Image card)
    {
        var mark = Text(card, "Wordmark", "KICKDUEL", UiStyle.WordmarkSize, -24, 88, bold: true);
        mark.OutlineWidth = 3;
    }

    /// <summary>
    /// The pivot is at the top, so y is the label's upper edge. The wordmark, for example, starts
    /// at -24, is 88 high and ends at -112, exactly where the heading begins.
    /// </summary>
    private static Label Text(Image card, string name, string text, float size, float y, float height, bool bold = false)
    {
        var label = WidgetFactory.Label(name, card.Object, text, size, new Vector2(CARD_W - (2 * Engine.Ui.UiStyle.Padding), height), new Vector2(0, y), Anchors.TopCenter, bold);
        label.Pivot = Anchors.TopCenter;
        return label;
    }

    /// <summary>A caption over its field, both left-aligned to the card's form column.</summary>
    private static TextInput Field(Image card, string name, string caption, string placeholder, float y, bool password)
    {
        var label = WidgetFactory.Label(name + "Caption", card.Object, caption, UiStyle.SmallSize, new Vector2(FIELD_W, 22), new Vector2(0, y), Anchors.TopCenter);
        label.Pivot = Anchors.TopCenter;
        label.HorizontalAlign = HorizontalAlign.Left;
        label.Color = UiStyle.TextSecondary;
        // The password flag also picks the length limit: 128 characters for a password, 32
        // otherwise. The confirmation field passes the same flag, so it can hold whatever the
        // first password field accepts.
        var input = WidgetFactory.TextInput(name, card.Object, placeholder, new Vector2(FIELD_W, 50), new Vector2(0, y - 26), Anchors.TopCenter, password, maxLength: password ? 128 : 32);
        input.Pivot = Anchors.TopCenter;
        return input;
    }

    /// <summary>
    /// Root is the outer panel widget from Frame, not its hidden child named ShellLayout.ROOT, and
    /// Panel is the popup behaviour rather than a widget. Object is thus the container that stays
    /// active while the card is hidden.
    /// </summary>
    private sealed record PasswordCard(Widget Root, WGPLoginPanel Panel, Button Switch, Button Back)
    {
        public SceneObject Object => Root.Object;
    }

    /// <summary>
    /// Builds either form of the card; confirm adds a third field. Field names are the same in both
    /// forms, so look a field up under its own panel.
    /// </summary>
    private static PasswordCard PasswordPanel(SceneObject ui, string name, string title, string okName, string okText, string switchName, string switchText, string backName, bool confirm)
    {
        var fields = confirm ? 3 : 2;
        // Gives 494 for two fields and 576 for three. The main button ends at 402 or 484 below the
        // top, so 92 remain under it either way for the bottom row.
        var height = 184 + (fields * ROW) + 146;
        var (panel, card) = Frame(ui, name, height);
        Wordmark(card);
        var heading = Text(card, "Heading", title, UiStyle.HeadingSize, -112, 44, bold: true);
        heading.Color = UiStyle.Text;
        var y = -172f;
        var user = Field(card, INPUT_USER_NAME, "User name", "Your player name", y, password: false);
        y -= ROW;
        var password = Field(card, INPUT_PASSWORD, "Password", "Password", y, password: true);
        // Stays null without confirm, and so does m_passwordConfirmTextField; code that reads that
        // field must allow for it.
        TextInput? again = null;
        if (confirm)
        {
            y -= ROW;
            again = Field(card, INPUT_PASSWORD_CONFIRM, "Confirm password", "Type it again", y, password: true);
        }

        // Steps past the last field plus 8 more, which puts the button at -344 with two fields and
        // -426 with three.
        y -= ROW + 8;
        var ok = WidgetFactory.Button(okName, card.Object, okText, ButtonStyle.Primary, new Vector2(FIELD_W, 58), new Vector2(0, y), Anchors.TopCenter);
        ok.Pivot = Anchors.TopCenter;
        // Back spans -200 to -50 and the switch button -30 to 200, so they keep a gap of 20. A
        // longer switch text has only its 230 width to fit in.
        var back = WidgetFactory.Button(backName, card.Object, "Back", ButtonStyle.Text, new Vector2(150, 44), new Vector2(-125, UiStyle.Padding - 4), Anchors.BottomCenter);
        back.Pivot = Anchors.BottomCenter;
        var other = WidgetFactory.Button(switchName, card.Object, switchText, ButtonStyle.Text, new Vector2(230, 44), new Vector2(85, UiStyle.Padding - 4), Anchors.BottomCenter);
        other.Pivot = Anchors.BottomCenter;

        var popup = new WGPLoginPanel
        {
            m_userNameTextField = user,
            m_passwordTextField = password,
            m_passwordConfirmTextField = again,
            m_okButton = ok,
        };
        ShellLayout.AddClips(popup);
        return new PasswordCard(panel, popup, other, back);
    }

    /// <summary>
    /// The waiting overlay: a dim over the screen that takes every press, the growing spinner, a status
    /// line, and a Cancel that shows only while a failed request is being tried again.
    /// </summary>
    private static (SceneObject Overlay, Label Status, Button Cancel) Waiting(SceneObject ui)
    {
        var overlay = WidgetFactory.Dim(WAITING, ui);
        overlay.Color = Engine.Graphics.Color.Black.WithAlpha(0.55f);
        var plate = WidgetFactory.Panel("WaitingPlate", overlay.Object, new Vector2(360, 200));
        plate.Color = Engine.Graphics.Color.FromHex("#101826", 0.97f);
        var icon = WidgetFactory.Image("WaitingIcon", plate.Object, new Vector2(72, 72), UiStyle.Accent, ImageShape.Ring, new Vector2(0, 30));
        icon.RingThickness = 7;
        icon.ArcDegrees = 270;
        icon.RaycastTarget = false;
        icon.Object.AddBehaviour<WGPWaitingIcon>();
        var status = WidgetFactory.Label(WAITING_TEXT, plate.Object, "Please wait ...", UiStyle.BodySize, new Vector2(320, 40), new Vector2(0, -56));
        status.Color = UiStyle.TextSecondary;
        // A child of the overlay rather than the plate, because it sits below the plate's lower
        // edge.
        var cancel = WidgetFactory.Button(WAITING_CANCEL, overlay.Object, "Cancel", ButtonStyle.Secondary, new Vector2(200, 52), new Vector2(0, -136));
        // Hidden separately from the overlay, so activating the overlay alone does not bring up
        // Cancel.
        cancel.Object.SetActive(false);
        overlay.Object.SetActive(false);
        return (overlay.Object, status, cancel);
    }
}
