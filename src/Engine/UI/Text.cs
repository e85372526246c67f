namespace Flagfall.Engine;

/// <summary>A UI graphic that shows a string in its rectangle, wrapped and aligned.</summary>
/// <remarks>Layout uses the runtime's <see cref="UIRegistry.TextMeasurer"/>: the host installs one backed by its font
/// and draws the lines <see cref="GetLines"/> gives; headless, the monospace default keeps layout code testable.</remarks>
public sealed class Text : Graphic
{
    private string _content = "";
    private float _fontSize = 14f;

    /// <summary>The string shown (none reads back as empty).</summary>
    public string Content { get => _content; set => _content = value ?? ""; }

    /// <summary>The font size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "font size must be positive");
            _fontSize = value;
        }
    }

    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Distance between line tops, in line heights.</summary>
    public float LineSpacing { get; set; } = 1f;

    public ITextMeasurer Measurer => UIRegistry.Of(Runtime).TextMeasurer;

    /// <summary>The width the text needs on one line per explicit line break.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = Measurer;
            var widest = 0f;
            var span = _content.AsSpan();
            while (true)
            {
                var nl = span.IndexOf('\n');
                var line = nl < 0 ? span : span[..nl];
                widest = MathF.Max(widest, m.MeasureWidth(line, _fontSize, Bold));
                if (nl < 0) return widest;
                span = span[(nl + 1)..];
            }
        }
    }

    /// <summary>The height the text needs at the rectangle's current width (all lines, none truncated).</summary>
    public float PreferredHeight
    {
        get
        {
            var lines = 0;
            Wrap(null, ref lines);
            return BlockHeight(lines);
        }
    }

    /// <summary>Appends the lines as drawn: wrapped at the rectangle's width, truncated at its height, aligned.</summary>
    public void GetLines(List<TextLine> into)
    {
        var first = into.Count;
        var count = 0;
        Wrap(into, ref count);
        var rect = RectTransform?.LocalRect ?? default;
        var lineHeight = Measurer.LineHeight(_fontSize, Bold);
        var step = lineHeight * LineSpacing;

        if (VerticalOverflow == VerticalWrapMode.Truncate)
        {
            var fit = 0;
            while (fit < count && fit * step + lineHeight <= rect.Height + 1e-3f) fit++;
            if (fit < count) into.RemoveRange(first + fit, count - fit);
            count = fit;
        }

        var vertical = (int)Alignment / 3;
        var horizontal = (int)Alignment % 3;
        var block = BlockHeight(count);
        var top = vertical switch { 0 => 0f, 1 => (rect.Height - block) * 0.5f, _ => rect.Height - block };
        for (var i = 0; i < count; i++)
        {
            var line = into[first + i];
            var x = horizontal switch { 0 => 0f, 1 => (rect.Width - line.Width) * 0.5f, _ => rect.Width - line.Width };
            into[first + i] = line with { X = x, Y = top + i * step };
        }
    }

    private float BlockHeight(int lines)
    {
        if (lines == 0) return 0f;
        var lineHeight = Measurer.LineHeight(_fontSize, Bold);
        return (lines - 1) * lineHeight * LineSpacing + lineHeight;
    }

    /// <summary>Breaks the content into lines (greedy, between words); counts them and appends them when given a list.</summary>
    private void Wrap(List<TextLine>? into, ref int count)
    {
        var m = Measurer;
        var text = _content;
        var maxWidth = RectTransform?.LocalRect.Width ?? 0f;
        var wrap = HorizontalOverflow == HorizontalWrapMode.Wrap && maxWidth > 0f;

        var paragraphStart = 0;
        while (true)
        {
            var nl = text.IndexOf('\n', paragraphStart);
            var paragraphEnd = nl < 0 ? text.Length : nl;
            if (wrap) WrapParagraph(into, ref count, paragraphStart, paragraphEnd, maxWidth, m);
            else Emit(into, ref count, paragraphStart, paragraphEnd, m);
            if (nl < 0) break;
            paragraphStart = nl + 1;
        }
    }

    private void WrapParagraph(List<TextLine>? into, ref int count, int start, int end, float width, ITextMeasurer m)
    {
        var text = _content;
        var before = count;
        var lineStart = start;
        var lineEnd = start; // end of the last whole word on the line
        var i = start;
        while (i < end)
        {
            var wordStart = i;
            while (wordStart < end && text[wordStart] == ' ') wordStart++;
            if (wordStart >= end) break;
            var wordEnd = wordStart;
            while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;

            if (Fits(lineStart, wordEnd, width, m))
            {
                lineEnd = wordEnd;
                i = wordEnd;
            }
            else if (lineEnd > lineStart)
            {
                // The word starts the next line; the spaces before it belong to no line.
                Emit(into, ref count, lineStart, lineEnd, m);
                lineStart = lineEnd = i = wordStart;
            }
            else
            {
                // A word longer than a whole line is cut where it stops fitting (at least one character a line).
                var cut = lineStart + 1;
                while (cut < wordEnd && Fits(lineStart, cut + 1, width, m)) cut++;
                Emit(into, ref count, lineStart, cut, m);
                lineStart = lineEnd = i = cut;
            }
        }
        if (lineEnd > lineStart) Emit(into, ref count, lineStart, lineEnd, m);
        else if (count == before) Emit(into, ref count, start, start, m);
    }

    private bool Fits(int start, int end, float width, ITextMeasurer m) =>
        m.MeasureWidth(_content.AsSpan(start, end - start), _fontSize, Bold) <= width + 1e-3f;

    private void Emit(List<TextLine>? into, ref int count, int start, int end, ITextMeasurer m)
    {
        count++;
        into?.Add(new TextLine(start, end - start, m.MeasureWidth(_content.AsSpan(start, end - start), _fontSize, Bold), 0f, 0f));
    }
}
