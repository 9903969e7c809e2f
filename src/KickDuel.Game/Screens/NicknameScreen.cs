/*
 * Builds the nickname scene in one call: backdrop, looping music, one card, the notice bar, and
 * last the MGLoginHandler that receives the input and the button. Nothing is returned or kept, so
 * from then on the attached handler is what links the two widgets.
 */
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Art;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Screens;

/// <summary>The nickname screen: the darkened stadium and a card with the wordmark, the name field and Play.</summary>
public static class NicknameScreen
{
    public const string INPUT = "NicknameInput";
    public const string OK = "NicknameOk";

    public static void Build()
    {
        new SceneObject("Backdrop").AddBehaviour<StadiumBackdrop>().Dim = 0.25f;
        IngameScreen.AddSoundManager(SoundType.BGMusic, loop: true);
        var ui = WidgetFactory.Stretched<Widget>("UI", null);
        ui.RaycastTarget = false;
        var card = WidgetFactory.Panel("Card", ui.Object, new Vector2(480, 440));
        var mark = WidgetFactory.Label("Wordmark", card.Object, "KICKDUEL", UiStyle.WordmarkSize, new Vector2(440, 90), new Vector2(0, -40), Anchors.TopCenter, bold: true);
        mark.Pivot = Anchors.TopCenter;
        mark.OutlineWidth = 3;
        var tag = WidgetFactory.Label("Tagline", card.Object, "Penalty shoot-out duels", UiStyle.SmallSize, new Vector2(420, 24), new Vector2(0, -128), Anchors.TopCenter);
        tag.Pivot = Anchors.TopCenter;
        tag.Color = UiStyle.TextSecondary;
        // From here the offsets count from the card's middle, not its top: the prompt covers 24 to
        // -8 and the input -22 to -78.
        var prompt = WidgetFactory.Label("Prompt", card.Object, "Choose your player name", UiStyle.BodySize, new Vector2(420, 32), new Vector2(0, 8));
        prompt.Color = UiStyle.TextSecondary;
        // A nickname is limited to 16 characters at the input itself.
        var input = WidgetFactory.TextInput(INPUT, card.Object, "Nickname", new Vector2(400, 56), new Vector2(0, -50), maxLength: 16);
        var ok = ShellLayout.CardButton(OK, card, "PLAY ON", ButtonStyle.Primary, 0, 400);
        // CardButton takes a width but fixes the height at 56, so the size is set again; with a
        // bottom pivot the button grows upwards.
        ok.Size = new Vector2(400, 64);
        IngameScreen.AddNoticeBar();
        new SceneObject("MGLoginHandler").Attach(new MGLoginHandler { m_inputText = input, m_okButton = ok });
    }
}
