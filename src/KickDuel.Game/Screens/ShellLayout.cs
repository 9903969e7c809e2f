using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

/// <summary>Short-hands the screen layouts share: popup cards with their clips, rows, the coin.</summary>
public static class ShellLayout
{
    public const string ROOT = "Root";
    public const string CARD = "Card";
    public const float BUTTON_W = 200;
    public const float BUTTON_H = 56;

    /// <summary>A popup object whose first child is its root: a 50 % dim and a centred card.</summary>
    public static (SceneObject Popup, SceneObject Root, Image Card) PopupFrame(string name, SceneObject parent, Vector2 cardSize, string? title = null)
    {
        var popup = WidgetFactory.Stretched<Widget>(name, parent);
        popup.RaycastTarget = false;
        var root = WidgetFactory.Stretched<Widget>(ROOT, popup.Object);
        root.RaycastTarget = false;
        WidgetFactory.Dim("Dim", root.Object);
        var card = WidgetFactory.Panel(CARD, root.Object, cardSize);
        if (title is not null)
        {
            var label = WidgetFactory.Label("Title", card.Object, title, UiStyle.HeadingSize, new Vector2(cardSize.X - (2 * UiStyle.Padding), 44), new Vector2(0, -UiStyle.Padding), Anchors.TopCenter, bold: true);
            label.Pivot = Anchors.TopCenter;
        }

        return (popup.Object, root.Object, card);
    }

    /// <summary>Show: scale 0.92 → 1 with a fade-in in 0.2 s; hide: the reverse in 0.15 s.</summary>
    public static void AddClips(BasePopup popup)
    {
        popup.m_AnimShow = new WidgetClip(WidgetClips.PopupShowName, WidgetClips.PopupShowSeconds)
            .Tween(ClipProperty.Scale, WidgetClips.PopupSmallScale, 1, ROOT + "/" + CARD)
            .Tween(ClipProperty.Alpha, 0, 1, ROOT);
        popup.m_AnimHide = new WidgetClip(WidgetClips.PopupHideName, WidgetClips.PopupHideSeconds)
            .Tween(ClipProperty.Scale, 1, WidgetClips.PopupSmallScale, ROOT + "/" + CARD)
            .Tween(ClipProperty.Alpha, 1, 0, ROOT);
    }

    /// <summary>A button at the bottom of a card; x is the centre's offset from the card's centre.</summary>
    public static Button CardButton(string name, Image card, string text, ButtonStyle style, float x, float width = BUTTON_W)
    {
        var button = WidgetFactory.Button(name, card.Object, text, style, new Vector2(width, BUTTON_H), new Vector2(x, UiStyle.Padding), Anchors.BottomCenter);
        button.Pivot = Anchors.BottomCenter;
        return button;
    }

    /// <summary>Body text across a card, wrapped.</summary>
    public static Label Body(string name, Image card, string text, float y = 10, float height = 90)
    {
        var label = WidgetFactory.Label(name, card.Object, text, UiStyle.BodySize, new Vector2(card.Size.X - (2 * UiStyle.Padding), height), new Vector2(0, y));
        label.WordWrap = true;
        label.Color = UiStyle.TextSecondary;
        return label;
    }

    /// <summary>A gold token coin with its rim and mark.</summary>
    public static Image Coin(string name, SceneObject parent, float size, Vector2 position, Vector2 anchor)
    {
        var coin = WidgetFactory.Image(name, parent, new Vector2(size, size), UiStyle.Gold, ImageShape.Circle, position, anchor);
        coin.BorderWidth = 2;
        coin.BorderColor = Color.FromHex("#B8892A");
        coin.Shadow = true;
        var inner = WidgetFactory.Image("Rim", coin.Object, new Vector2(size * 0.62f, size * 0.62f), Color.FromHex("#E0B23E"), ImageShape.Ring);
        inner.RingThickness = 2;
        inner.RaycastTarget = false;
        var mark = WidgetFactory.Label("Mark", coin.Object, "O", size * 0.42f, new Vector2(size, size), bold: true);
        mark.Color = Color.FromHex("#8A6414");
        coin.RaycastTarget = false;
        return coin;
    }

    /// <summary>Moves a root that outlives screens to the end of the draw order, so it shows over the new screen.</summary>
    public static void BringToFront(SceneObject root)
    {
        var holder = new SceneObject("front-holder");
        root.SetParent(holder);
        root.SetParent(null);
        holder.Destroy();
    }
}
