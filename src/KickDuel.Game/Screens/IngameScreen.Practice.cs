using System.Numerics;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

public static partial class IngameScreen
{
    public const string PRACTICE_TAG = "PracticeTag";
    public const string PRACTICE_TITLE = "Practice";
    public const string PRACTICE_AGAIN = "PracticeAgain";
    public const string PRACTICE_RULE = "A practice match against the computer: nothing is staked, your balance stays as it is, and you can leave at any time.";

    /// <summary>The practice screen says "Practice" where a staked match speaks of the stake: the ready card and the HUD.</summary>
    private static void UsePracticeWords(MGUIHandler controller)
    {
        controller.m_practice = true;
        var card = controller.popupReady.Object.FindChild(ShellLayout.ROOT)?.FindChild(ShellLayout.CARD);
        if (card?.FindChild("Title")?.GetBehaviour<Label>() is { } title)
        {
            title.Text = PRACTICE_TITLE;
        }

        if (card?.FindChild(READY_RULE)?.GetBehaviour<Label>() is { } rule)
        {
            rule.Text = PRACTICE_RULE;
        }

        // The result's two ways on: the menu (left) and, where a staked match offers its rematch, a new practice.
        var resultCard = controller.popupResult.m_BtnClose!.Object.Parent!.GetBehaviour<Image>()!;
        var again = ShellLayout.CardButton(PRACTICE_AGAIN, resultCard, "Practice again", ButtonStyle.Primary, PopupResult.REMATCH_BUTTON_X, 220);
        again.OnClick.AddListener(controller.PracticeAgain);
        controller.popupResult.m_BtnBeside = again;
        controller.m_practiceAgainButton = again;

        // Under the round pill, so it never covers the panels or the pitch.
        var hud = controller.popupHud.m_Root!;
        var tag = WidgetFactory.Create<Image>(PRACTICE_TAG, hud, new Vector2(160, 34), new Vector2(0, -94), Anchors.TopCenter);
        tag.ApplyPanelStyle();
        tag.CornerRadius = 17;
        tag.BorderColor = UiStyle.Gold.WithAlpha(0.6f);
        tag.RaycastTarget = false;
        var text = WidgetFactory.Label("Text", tag.Object, PRACTICE_TITLE.ToUpperInvariant(), UiStyle.SmallSize, new Vector2(150, 28), bold: true);
        text.Color = UiStyle.Gold;
        text.RaycastTarget = false;
    }
}
