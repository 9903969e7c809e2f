/*
 * Builds the level's on-screen widgets in code and wires them to the behaviours that drive them.
 * BuildHud lays out the labels, the Exit button and the hidden cleared card, then hands them to a
 * ShootingHud, which fills them each frame. BuildMagazine does the same for a BulletHolderManager,
 * which also gets two factories, one for bullet icons and one for spent casings. The buttons call
 * straight into the ShootingNetworkManager passed in.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Art;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Games.Shooting;

public static partial class ShootingTestLevel
{
    public const string EXIT = "BtnExit";
    public const string AGAIN = "BtnAgain";
    public const string BACK = "BtnBack";
    public const string STATUS = "Status";
    public const string ZOMBIES_LEFT = "ZombiesLeft";
    public const string CLEARED = "ClearedCard";

    /// <summary>The yard's title and count top-left, the status top centre, Exit top-right, and the card once the yard is clear.</summary>
    private static ShootingHud BuildHud(SceneObject ui, ShootingNetworkManager network)
    {
        // Offsets run from the anchor with y pointing up: (24, -20) at top-left is 24 to the right
        // and 20 down.
        var panel = WidgetFactory.Panel("LevelPanel", ui, new Vector2(340, 92), new Vector2(24, -20), Anchors.TopLeft);
        // Panels that only show something give up raycasts, so they don't catch a tap meant for
        // the yard; ShootingInput fires only on a press that reaches the world.
        panel.RaycastTarget = false;
        var skull = WidgetFactory.Image("Badge", panel.Object, new Vector2(56, 56), ShootingPalette.SKIN, ImageShape.Circle, new Vector2(18, 0), Anchors.MiddleLeft);
        skull.BorderWidth = 3;
        skull.BorderColor = ShootingPalette.SKIN_SHADE;
        skull.RaycastTarget = false;
        foreach (var x in new[] { -10f, 10f })
        {
            WidgetFactory.Image("Eye", skull.Object, new Vector2(12, 12), ShootingPalette.EYE, ImageShape.Circle, new Vector2(x, 6)).RaycastTarget = false;
        }

        WidgetFactory.Image("Mouth", skull.Object, new Vector2(22, 8), ShootingPalette.MOUTH, ImageShape.RoundedRect, new Vector2(0, -12)).RaycastTarget = false;
        var title = WidgetFactory.Label("Title", panel.Object, "ZOMBIE YARD", UiStyle.HeadingSize - 4, new Vector2(240, 36), new Vector2(88, 14), Anchors.MiddleLeft, bold: true);
        title.HorizontalAlign = HorizontalAlign.Left;
        // Created empty: ShootingHud writes the count on its first frame, and the same goes for
        // the status label below.
        var left = WidgetFactory.Label(ZOMBIES_LEFT, panel.Object, string.Empty, UiStyle.BodySize, new Vector2(240, 30), new Vector2(88, -20), Anchors.MiddleLeft, bold: true);
        left.HorizontalAlign = HorizontalAlign.Left;
        left.Color = UiStyle.Gold;

        var pill = WidgetFactory.Panel("StatusPill", ui, new Vector2(420, 52), new Vector2(0, -26), Anchors.TopCenter);
        // Half the height of 52, which makes the ends fully round; the hint below does the same
        // with 24 of 48.
        pill.CornerRadius = 26;
        pill.RaycastTarget = false;
        // The colour here is only a start value, since ShootingHud sets it from the connection
        // state each frame.
        var dot = WidgetFactory.Image("Dot", pill.Object, new Vector2(14, 14), UiStyle.Primary, ImageShape.Circle, new Vector2(22, 0), Anchors.MiddleLeft);
        dot.RaycastTarget = false;
        var status = WidgetFactory.Label(STATUS, pill.Object, string.Empty, UiStyle.BodySize, new Vector2(360, 40), new Vector2(10, 0));
        status.Color = UiStyle.TextSecondary;

        var exit = WidgetFactory.Button(EXIT, ui, "Exit", ButtonStyle.Secondary, new Vector2(150, 56), new Vector2(-24, -38), Anchors.TopRight);
        // A second press does no harm: the manager's Leave returns at once when leaving has
        // already begun.
        exit.OnClick.AddListener(network.ExitToMatch);

        var hint = WidgetFactory.Panel("Hint", ui, new Vector2(360, 48), new Vector2(24, 24), Anchors.BottomLeft);
        hint.CornerRadius = 24;
        hint.RaycastTarget = false;
        var hintText = WidgetFactory.Label("Text", hint.Object, "Tap a zombie to shoot it", UiStyle.SmallSize + 2, new Vector2(320, 36));
        hintText.Color = UiStyle.TextSecondary;

        var cleared = BuildClearedCard(ui, network);
        // Attached to ui and not to the card, because the card starts inactive and this behaviour
        // must run to show it. m_zombies is still empty here, so the caller has to fill it on the
        // returned hud before the first frame, or the card appears at once.
        var hud = new ShootingHud { m_network = network, m_status = status, m_statusDot = dot, m_left = left, m_clearedCard = cleared };
        ui.Attach(hud);
        return hud;
    }

    /// <summary>
    /// Returns the outer popup, not the inner card that holds the text and buttons, so switching it
    /// on or off covers the whole frame.
    /// </summary>
    private static SceneObject BuildClearedCard(SceneObject ui, ShootingNetworkManager network)
    {
        var (popup, _, card) = ShellLayout.PopupFrame(CLEARED, ui, new Vector2(520, 300), "YARD CLEARED");
        var body = ShellLayout.Body("Body", card, "Every zombie is down. Go again, or head back to the match screen.", 16, 80);
        body.HorizontalAlign = HorizontalAlign.Center;
        var again = ShellLayout.CardButton(AGAIN, card, "Again", ButtonStyle.Primary, 115);
        // Both buttons take the same leaving path and differ only in the screen loaded after it:
        // Again loads this level anew, Back the match screen.
        again.OnClick.AddListener(network.PlayAgain);
        var back = ShellLayout.CardButton(BACK, card, "Back", ButtonStyle.Secondary, -115);
        back.OnClick.AddListener(network.ExitToMatch);
        // Must start inactive: ShootingHud takes an inactive card as the sign that the clearing is
        // not yet reported. Were it active, YardCleared would not be called.
        popup.SetActive(false);
        return popup;
    }

    /// <summary>The magazine bottom-right, with the reload sign above it.</summary>
    private static BulletHolderManager BuildMagazine(SceneObject ui)
    {
        var panel = WidgetFactory.Panel("Magazine", ui, new Vector2(330, 92), new Vector2(-24, 22), Anchors.BottomRight);
        panel.Color = UiStyle.Panel.WithAlpha(0.6f);
        var label = WidgetFactory.Label("Ammo", panel.Object, "AMMO", UiStyle.SmallSize, new Vector2(60, 24), new Vector2(16, 0), Anchors.MiddleLeft, bold: true);
        label.Color = UiStyle.TextSecondary;
        label.HorizontalAlign = HorizontalAlign.Left;
        // The width of 240 fits five icons of 40 with four gaps of 10 (200 + 40), and the height
        // of 64 leaves room for icons 60 high.
        var row = WidgetFactory.Create<Widget>("BulletRow", panel.Object, new Vector2(240, 64), new Vector2(-20, 0), Anchors.MiddleRight);

        // Sits on ui, lined up with the panel by its numbers: both centres are 189 left of the
        // edge (24 + 165 and 74 + 115), and 126 is 12 above the panel's top at 22 + 92. Moving the
        // panel means moving the sign too.
        var sign = WidgetFactory.Create<Image>("ReloadSign", ui, new Vector2(230, 48), new Vector2(-74, 126), Anchors.BottomRight);
        sign.Color = UiStyle.Gold;
        sign.Shape = ImageShape.RoundedRect;
        sign.CornerRadius = 24;
        sign.Shadow = true;
        sign.RaycastTarget = false;
        var signText = WidgetFactory.Label("Text", sign.Object, "RELOADING…", UiStyle.BodySize, new Vector2(210, 40), bold: true);
        signText.Color = Color.FromHex("#3A2A08");

        // The pictures and the click are fetched once and captured by the factories below, so the
        // icons share one picture and one clip instead of fetching them per bullet.
        var icon = ShootingPictures.BulletIcon();
        var casing = ShootingPictures.Casing();
        var click = ReloadClick();
        // m_bulletWidth has to match the icon width of 40 set in BulletIcon. Each call of a
        // factory builds a new object.
        var magazine = new BulletHolderManager
        {
            m_bulletWidth = 40,
            m_spacingBullet = 10,
            m_reloadText = sign,
            m_bulletHolderRectTransform = row,
            m_bulletPrefabs = () => BulletIcon(icon, click),
            m_bulletEffect = () => Casing(casing),
        };
        panel.Object.Attach(magazine);
        return magazine;
    }

    /// <summary>
    /// The icon has no parent yet; whoever calls the factory places it. A null click leaves its
    /// audio player without a clip.
    /// </summary>
    private static SceneObject BulletIcon(Picture picture, Engine.Audio.AudioClip? click)
    {
        var image = WidgetFactory.Create<Image>("Bullet", null, new Vector2(40, 60));
        image.Picture = picture;
        image.RaycastTarget = false;
        // Added ahead of Bullet, so the audio player is already on the object when Bullet arrives.
        var audio = image.Object.AddBehaviour<Engine.Audio.AudioPlayer>();
        audio.Clip = click;
        image.Object.AddBehaviour<Bullet>();
        return image.Object;
    }

    /// <summary>
    /// A casing is a world object with a sprite and a body, not a widget, so its sizes are in world
    /// units. Its position is left to the caller.
    /// </summary>
    private static SceneObject Casing(Picture picture)
    {
        var obj = new SceneObject("Casing");
        var sprite = obj.AddBehaviour<Sprite>();
        sprite.Picture = picture;
        sprite.Size = new Vector2(0.16f, 0.36f);
        var body = obj.AddBehaviour<Body2D>();
        body.Mass = 0.5f;
        body.Inertia = 1.5f;
        // The floor lies 0.35 above -HALF_HEIGHT. The body's radius of 0.1 is less than half the
        // sprite's length (0.18), so a casing standing upright dips slightly below that line.
        body.FloorY = -PenaltyLayout.HALF_HEIGHT + 0.35f;
        body.Radius = 0.1f;
        body.Restitution = 0.35f;
        body.Friction = 0.5f;
        // Limits each casing's life to 2.4, so that spent ones don't pile up as the player keeps
        // shooting.
        obj.Attach(new TimeToLive { time = 2.4f });
        return obj;
    }

    /// <summary>
    /// Takes the clip of the first BulletReload entry in the sound bank; without such an entry the
    /// result is null and the icons are built silent.
    /// </summary>
    private static Engine.Audio.AudioClip? ReloadClick()
    {
        foreach (var sound in GameSoundBank.Sounds)
        {
            if (sound.type == Framework.SoundType.BulletReload)
            {
                return sound.clip;
            }
        }

        return null;
    }
}
