using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>A fighter's tap counter; the meter is full at <see cref="GameConfig.TOUCH_FULL_BAR_NUMBER"/> taps.</summary>
public sealed class SumoTap
{
    /// <summary>Taps this round; it may pass the full meter.</summary>
    public int m_tapCount;

    /// <summary>One tap; true once the meter is full (also on every tap after that).</summary>
    public bool Tap()
    {
        m_tapCount++;
        Log.Info(nameof(SumoTap), m_tapCount.ToString(CultureInfo.InvariantCulture));
        return IsReachMax();
    }

    public bool IsReachMax() => m_tapCount >= GameConfig.TOUCH_FULL_BAR_NUMBER;

    public float GetPercentage() => GetPercentageS(m_tapCount);

    public static float GetPercentageS(int tapCount) => Math.Clamp(tapCount / (float)GameConfig.TOUCH_FULL_BAR_NUMBER, 0f, 1f);

    /// <summary>A count as it may move a fighter: never below nothing, never past the full meter.</summary>
    public static int Clamp(int tapCount) => Math.Clamp(tapCount, 0, GameConfig.TOUCH_FULL_BAR_NUMBER);

    public void ResetMe() => m_tapCount = 0;
}
