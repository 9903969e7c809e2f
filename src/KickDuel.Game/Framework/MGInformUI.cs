using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Framework;

/// <summary>
/// The notice bar: one short text that fades in, stays, fades out and, unless told to stay in place,
/// drifts upwards. One per device for the whole run; hidden between notices.
/// </summary>
public sealed class MGInformUI : Behaviour
{
    private static readonly DeviceSlot<MGInformUI?> s_i = new();

    /// <summary>The bar behind the text; it drifts upwards while a moving notice shows.</summary>
    [Required]
    public Widget m_bar = null!;
    /// <summary>The text of the notice.</summary>
    [Required]
    public Label m_text = null!;
    public AlphaGroup? m_canvasGroup;
    /// <summary>Time since the notice appeared, in half-seconds (it runs at twice the frame time).</summary>
    public float m_stateTimer;
    /// <summary>The state time at which the notice starts to fade out; set by each notice.</summary>
    public float m_showTimer;
    /// <summary>The notice stays where it is instead of drifting upwards.</summary>
    public bool m_dontMove;

    /// <summary>The live notice bar of this device, or none.</summary>
    public static MGInformUI? I
    {
        get => s_i.Value.Exists() ? s_i.Value : null;
        private set => s_i.Value = value;
    }

    public override void OnCreated()
    {
        if (I is null)
        {
            I = this;
            Object.KeepAcrossScreens();
            m_canvasGroup = Object.GetBehaviour<AlphaGroup>();
            Object.SetActive(false);
        }
        else if (!ReferenceEquals(I, this))
        {
            Object.Destroy();
        }
    }

    /// <summary>Shows <paramref name="text"/> from the start: alpha 0, bar at y 0. A notice that shows is replaced.</summary>
    public void ShowText(string text, float showTimer, bool dontMove)
    {
        Object.SetActive(true);
        m_bar.Object.SetActive(true);
        m_text.Text = text;

        m_stateTimer = 0;
        m_showTimer = showTimer;
        m_dontMove = dontMove;
        SetAlpha(0);
        SetBarY(0);
    }

    /// <summary>
    /// The fade law, on the state timer t (half-seconds) and the hold limit S: a = 2t while t ≤ S,
    /// then 1 − (t − S); below 0 the notice hides.
    /// </summary>
    public override void OnFrame()
    {
        var t = m_stateTimer;
        var s = m_showTimer;
        var a = t <= s ? 2 * t : 1 - (t - s);
        if (a < 0)
        {
            Object.SetActive(false);
        }

        SetAlpha(Math.Clamp(a, 0f, 1f));
        if (!m_dontMove)
        {
            SetBarY(20 * t);
        }

        m_stateTimer = t + (2 * Time.DeltaTime);
    }

    public override void OnDisabled() => SetAlpha(0);

    public override void OnDestroyed()
    {
        if (ReferenceEquals(s_i.Value, this))
        {
            I = null;
        }
    }

    private void SetAlpha(float a)
    {
        if (m_canvasGroup is not null)
        {
            m_canvasGroup.Alpha = a;
        }
    }

    private void SetBarY(float y)
    {
        var p = m_bar.Object.LocalPosition;
        m_bar.Object.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
