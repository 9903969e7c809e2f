/*
 * Splits a label's text into lines and keeps them until an input changes. WrapLines cuts at '\n'
 * and, with WordWrap on, hands each paragraph to WrapParagraph, which fills lines greedily by
 * measured width. The _lines list is refilled in place, so a list returned earlier changes too.
 */
namespace KickDuel.Engine.Ui;

public sealed partial class Label
{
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
        // Text is compared by reference, which is cheap; an equal string in another instance only
        // causes a rewrap.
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
            // A word wider than the box gets its own line and overflows, as words are not split.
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

        // Adds the unfinished last line; an empty paragraph yields one empty line.
        _lines.Add(line);
    }
}
