using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Engine.Ui;


/// <summary>
/// Text in a box: size in layout units, bold, colour, alignment, an optional outline and word wrap
/// inside the box width. Labels let the pointer through unless made a raycast target.
/// </summary>
public sealed class Label : Widget
{
    private string _text = string.Empty;

    public Label()
    {
        Size = new Vector2(320, 40);
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public float FontSize { get; set; } = UiStyle.BodySize;

    public bool Bold { get; set; }

    public Color Color { get; set; } = UiStyle.Text;

    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Center;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>Outline width in layout units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.FromHex("#0B1A2E");

    /// <summary>Breaks the text into lines at spaces (and at '\n') to fit the box width.</summary>
    public bool WordWrap { get; set; }

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    protected override void Draw(WidgetPainter painter)
    {
        if (_text.Length == 0)
        {
            return;
        }

        if (!WordWrap && !_text.Contains('\n'))
        {
            var m = painter.MeasureText(_text, FontSize, Bold);
            painter.DrawText(_text, WidgetPainter.AlignIn(painter.Bounds, m, HorizontalAlign, VerticalAlign), FontSize, Color, Bold, OutlineWidth, OutlineColor);
            return;
        }

        var lines = WrapLines(painter, painter.Size.X);
        var advance = FontSize * LineSpacing;
        var total = new Vector2(painter.Size.X, (advance * (lines.Count - 1)) + FontSize);
        var top = WidgetPainter.AlignIn(painter.Bounds, total, HorizontalAlign.Left, VerticalAlign).Y;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var m = painter.MeasureText(line, FontSize, Bold);
            var row = new Rect(0, top + (i * advance), painter.Size.X, FontSize);
            var at = WidgetPainter.AlignIn(row, m, HorizontalAlign, VerticalAlign.Top);
            painter.DrawText(line, at, FontSize, Color, Bold, OutlineWidth, OutlineColor);
        }
    }

    private readonly List<string> _lines = [];
    private string? _wrappedText;
    private float _wrappedWidth = -1;
    private float _wrappedSize = -1;
    private bool _wrappedBold;
    private bool _wrappedFlag;

    /// <summary>The lines as last drawn (one unless wrapped or broken by '\n').</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Lines are cached until the text, width, size or weight changes.</summary>
    internal List<string> WrapLines(WidgetPainter painter, float width)
    {
        if (ReferenceEquals(_wrappedText, Text) && _wrappedWidth == width && _wrappedSize == FontSize && _wrappedBold == Bold && _wrappedFlag == WordWrap)
        {
            return _lines;
        }

        _wrappedText = Text;
        _wrappedWidth = width;
        _wrappedSize = FontSize;
        _wrappedBold = Bold;
        _wrappedFlag = WordWrap;
        _lines.Clear();
        foreach (var paragraph in Text.Split('\n'))
        {
            if (!WordWrap)
            {
                _lines.Add(paragraph);
                continue;
            }

            WrapParagraph(painter, paragraph, width);
        }

        return _lines;
    }

    private void WrapParagraph(WidgetPainter painter, string paragraph, float width)
    {
        var line = string.Empty;
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && painter.MeasureText(candidate, FontSize, Bold).X > width)
            {
                _lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        _lines.Add(line);
    }
}
