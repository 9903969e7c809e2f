using System.Collections;
using KickDuel.Engine.Sequences;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Games.Shooting;

public sealed partial class BulletHolderManager
{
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
