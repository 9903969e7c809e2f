/*
 * Polls the level once a frame and mirrors it on screen, with no events from the zombies or the
 * network. OnFrame copies the connection's text and dot colour, then counts the living zombies
 * through ZombiesLeft. At zero it shows the cleared card and tells the network manager to close
 * the yard. Widget fields left null are skipped.
 */
using System.Globalization;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Games.Shooting;

/// <summary>Keeps the level's HUD current: who is in the yard, how many zombies are left, and the card once none are.</summary>
public sealed class ShootingHud : Behaviour
{
    public ShootingNetworkManager? m_network;
    public Label? m_status;
    public Label? m_left;
    public Image? m_statusDot;
    public SceneObject? m_clearedCard;
    public List<MGTestLevelOnline> m_zombies = [];

    /// <summary>
    /// Starts at -1, which no count can equal, so the first frame writes the label even when the
    /// count is 0.
    /// </summary>
    private int m_shownLeft = -1;

    public int ZombiesLeft
    {
        get
        {
            var left = 0;
            foreach (var zombie in m_zombies)
            {
                // A killed zombie drops out as soon as m_death is set, even while its object is
                // still alive.
                if (zombie.IsAlive && !zombie.m_death)
                {
                    left++;
                }
            }

            return left;
        }
    }

    public override void OnFrame()
    {
        if (m_status is not null && m_network is not null)
        {
            m_status.Text = m_network.StatusText;
        }

        if (m_statusDot is not null && m_network is not null)
        {
            m_statusDot.Color = m_network.State switch
            {
                ShootingStatus.TOGETHER => UiStyle.Primary,
                ShootingStatus.OFFLINE => UiStyle.Disabled.Lighten(0.25f),
                _ => UiStyle.Gold,
            };
        }

        var left = ZombiesLeft;

        // Written only when it changes: a steady frame makes no new text.
        if (m_left is not null && left != m_shownLeft)
        {
            m_shownLeft = left;
            m_left.Text = left switch
            {
                0 => "No zombies left",
                1 => "1 zombie left",
                _ => left.ToString(CultureInfo.InvariantCulture) + " zombies left",
            };
        }

        // The card's own active flag makes this run once: showing the card blocks the branch on
        // later frames. An empty m_zombies also counts as 0, so the list must be filled before the
        // first frame.
        if (left == 0 && m_clearedCard is { ActiveSelf: false } card)
        {
            card.SetActive(true);
            m_network?.YardCleared();
        }
    }
}
