using System.Collections;
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Sequences;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Games.Shooting;


/// <summary>
/// The gun's magazine as a row of bullet icons: each shot spends the last icon left and throws its
/// casing out of the gun; the fifth shot starts the reload, after which the icons come back one by
/// one with a click each. The templates, sizes and widgets are set by the layout before it is attached.
/// </summary>
public sealed class BulletHolderManager : Behaviour
{
    public const float SHOT_Z = -5;
    public const string CASING_LAYER = "Overlay";
    public const int CASING_ORDER = 111;

    /// <summary>Bullets in a full magazine; at least 1.</summary>
    public int m_maxBullet = 5;

    /// <summary>Builds one bullet icon: an <see cref="Image"/> with its picture and a <see cref="Bullet"/>.</summary>
    [Required]
    public Func<SceneObject> m_bulletPrefabs = null!;

    /// <summary>Builds one spent casing: a <see cref="Sprite"/> and a <see cref="Body2D"/>.</summary>
    /// <summary>The magazine test builds none.</summary>
    public Func<SceneObject>? m_bulletEffect;

    /// <summary>A reload runs: shots are refused until the icons are back.</summary>
    public bool m_isReload;
    /// <summary>Seconds from the start of a reload until the icons start to come back.</summary>
    public float m_timeWaitForReload = 3f;
    /// <summary>Seconds between two icons coming back.</summary>
    public float m_timeWaitForDisplay = 0.1f;
    /// <summary>Width of one icon, in layout units.</summary>
    public float m_bulletWidth = 40f;
    /// <summary>Gap between two icons, in layout units.</summary>
    public float m_spacingBullet = 10f;
    /// <summary>The reload sign, shown while the icons are away.</summary>
    public Widget? m_reloadText;
    /// <summary>The row that holds the icons; sized to fit them when it first runs.</summary>
    public Widget? m_bulletHolderRectTransform;
    /// <summary>The bullet icons, left to right; built when it first runs.</summary>
    public List<SceneObject> m_bullets = [];
    /// <summary>The spent casings, one per icon in the same order, hidden until thrown.</summary>
    public List<SceneObject> m_bulletAnim = [];
    /// <summary>Bullets left; set back to full as soon as a reload starts.</summary>
    public int m_currentBulletCount = 5;
    /// <summary>Width of the row of icons with their gaps, in layout units.</summary>
    public float widthOfHolder;

    public bool CanShot() => !m_isReload;

    public override void OnFirstRun()
    {
        // An empty magazine would start a reload on every shot and index no icon.
        m_maxBullet = Math.Max(1, m_maxBullet);
        m_reloadText?.Object.SetActive(false);
        m_currentBulletCount = m_maxBullet;
        m_bullets = [];
        m_bulletAnim = [];

        widthOfHolder = (m_maxBullet * m_bulletWidth) + ((m_maxBullet - 1) * m_spacingBullet);
        var row = m_bulletHolderRectTransform;
        if (row is not null)
        {
            row.Size = new Vector2(widthOfHolder, row.Size.Y);
            row.Object.LocalScale = Vector3.One;
        }

        for (var i = 0; i < m_maxBullet; i++)
        {
            if (m_bulletPrefabs() is { } icon)
            {
                PlaceIcon(icon, row, i);
                m_bullets.Add(icon);
            }

            if (m_bulletEffect?.Invoke() is { } casing)
            {
                casing.SetActive(false);
                m_bulletAnim.Add(casing);
            }
        }
    }

    /// <summary>One shot: spends the last icon left and throws its casing; the last bullet starts the reload.</summary>
    public void ButtonShootEvent()
    {
        if (m_isReload)
        {
            return;
        }

        m_currentBulletCount--;
        var i = m_currentBulletCount;
        if (i >= 0 && i < m_bullets.Count)
        {
            var icon = m_bullets[i];
            if (icon.GetBehaviour<Image>() is { } picture)
            {
                picture.Color = picture.Color.WithAlpha(0.5f);
            }

            icon.SetActive(false);
            if (i < m_bulletAnim.Count)
            {
                Throw(m_bulletAnim[i], icon);
            }
        }

        if (m_currentBulletCount <= 0)
        {
            ReloadBullet();
        }
    }

    private void PlaceIcon(SceneObject icon, Widget? row, int i)
    {
        if (row is not null)
        {
            icon.SetParent(row.Object);
        }

        icon.LocalScale = Vector3.One;
        if (icon.GetBehaviour<Widget>() is { } widget)
        {
            widget.Anchor = Anchors.MiddleLeft;
            widget.Pivot = Anchors.MiddleLeft;
            widget.Size = new Vector2(m_bulletWidth, widget.Size.Y);
            widget.Position = new Vector2(i * (m_bulletWidth + m_spacingBullet), 0);
        }
    }

    private void Throw(SceneObject casing, SceneObject icon)
    {
        casing.SetActive(true);
        var at = IconWorldPosition(icon);
        casing.Position = new Vector3(at.X, at.Y, SHOT_Z);
        if (casing.GetBehaviour<Sprite>() is { } sprite)
        {
            sprite.SortingLayerName = CASING_LAYER;
            sprite.SortingOrder = CASING_ORDER;
        }

        var random = Device.Random;
        var direction = random.Range(0, 3) switch
        {
            0 => new Vector2(1, 3),
            1 => new Vector2(-1, 3),
            _ => new Vector2(0, 1),
        };
        direction = Vector2.Normalize(direction);
        var push = random.Range(90f, 120f);
        var spin = random.Range(10f, 40f);
        if (casing.GetBehaviour<Body2D>() is { } body)
        {
            // Thrown anew: whatever it still did from its last throw is dropped.
            body.Stop();
            body.AddForce(direction * push);
            body.AddTorque(spin, ForceMode.Impulse);
        }
    }

    /// <summary>Where the icon shows, in the world: its centre on the window through the main view.</summary>
    private Vector2 IconWorldPosition(SceneObject icon)
    {
        if (Camera2D.Main is not { } camera || icon.GetBehaviour<Widget>() is not { } widget)
        {
            return new Vector2(icon.Position.X, icon.Position.Y);
        }

        var world = camera.ScreenToWorld(widget.ScreenCenter);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// Starts the reload: the magazine counts as full and shots are refused until the icons are back.
    /// A call while a reload runs does nothing, so the icons never come back twice.
    /// </summary>
    public void ReloadBullet()
    {
        if (m_isReload)
        {
            return;
        }

        m_currentBulletCount = m_maxBullet;
        m_isReload = true;
        m_reloadText?.Object.SetActive(true);
        StartSequence(Reloading());
    }

    // Each step waits for its time from the start, so the frames' overshoot does not add up.
    private IEnumerator Reloading()
    {
        var due = Time.Time + m_timeWaitForReload;
        yield return Until(due);
        m_reloadText?.Object.SetActive(false);
        for (var i = 0; i < m_maxBullet; i++)
        {
            if (i < m_bullets.Count)
            {
                var icon = m_bullets[i];
                icon.SetActive(true);
                if (icon.GetBehaviour<Image>() is { } picture)
                {
                    picture.Color = picture.Color.WithAlpha(1f);
                }

                if (!SoundManager.IsSoundMute)
                {
                    icon.GetBehaviour<Bullet>()?.ReloadSound();
                }
            }

            due += m_timeWaitForDisplay;
            yield return Until(due);
        }

        m_isReload = false;
    }

    private Wait Until(double due) => Wait.Until(() => Time.Time >= due - 1e-6);
}
