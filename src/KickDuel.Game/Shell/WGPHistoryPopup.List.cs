using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

public sealed partial class WGPHistoryPopup
{
    /// <summary>The lines on screen, top first; the list fills them from the row at the scroll position.</summary>
    public List<HistoryRow> m_rows = [];
    /// <summary>The area the wheel scrolls while the pointer is over it.</summary>
    [Required]
    public Widget m_listArea = null!;
    [Required]
    public Button m_newerButton = null!;
    [Required]
    public Button m_olderButton = null!;
    /// <summary>"1–7 of 23".</summary>
    [Required]
    public Label m_rangeText = null!;
    /// <summary>The scroll bar's track; the thumb inside it is as long as the share of rows on screen.</summary>
    [Required]
    public Image m_scrollTrack = null!;
    [Required]
    public Image m_scrollThumb = null!;

    private int m_first;

    /// <summary>The index of the top line's row.</summary>
    public int FirstShown => m_first;

    private int LastFirst => Math.Max(0, m_entries.Count - m_rows.Count);

    private void OnCreatedList()
    {
        m_newerButton.OnClick.AddListener(() => Scroll(-m_rows.Count));
        m_olderButton.OnClick.AddListener(() => Scroll(m_rows.Count));
    }

    /// <summary>Moves the list by that many rows (older is positive), kept within the rows there are.</summary>
    public void Scroll(int rows)
    {
        var first = Math.Clamp(m_first + rows, 0, LastFirst);
        if (first != m_first)
        {
            m_first = first;
            Refresh();
        }
    }

    private void Refresh()
    {
        for (var i = 0; i < m_rows.Count; i++)
        {
            var at = m_first + i;
            m_rows[i].Set(at < m_entries.Count ? m_entries[at] : null);
        }

        var count = m_entries.Count;
        var shown = Math.Min(m_rows.Count, count);
        m_rangeText.Text = count == 0 ? string.Empty : Range(m_first + 1, m_first + shown, count);
        m_newerButton.Interactable = m_first > 0;
        m_olderButton.Interactable = m_first < LastFirst;

        // The bar shows only when there is more than one screenful.
        var scrolls = count > m_rows.Count;
        m_scrollTrack.Object.SetActive(scrolls);
        if (scrolls)
        {
            var track = m_scrollTrack.Size.Y;
            var length = MathF.Max(24, track * m_rows.Count / count);
            var offset = (track - length) * m_first / LastFirst;
            m_scrollThumb.Size = new Vector2(m_scrollThumb.Size.X, length);
            m_scrollThumb.Position = new Vector2(0, -offset);
        }
    }
}
