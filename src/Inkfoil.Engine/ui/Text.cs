namespace Inkfoil.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

public enum FontStyle { Normal, Bold }

/// <summary>
/// A text in the interface: Chinese and Latin mixed, nine alignments, wrapping, line spacing,
/// an outline and <c>&lt;color&gt;</c> markup.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private string _shown = "";
    private string? _shownFrom;
    private int _shownGeneration = -1;
    // Last fit of a translated text that outgrew its rectangle; reused while nothing changes.
    private string? _fitText;
    private float _fitW, _fitH, _fitBase, _fitSize;
    private ITextMetrics? _fitMetrics;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            UiGlyphs.Note(value);
        }
    }

    /// <summary>False for texts the player typed, which are shown as they are.</summary>
    public bool translate { get; set; } = true;

    /// <summary>The text as shown: <see cref="text"/> through <see cref="TextTranslation"/>.</summary>
    public string displayText
    {
        get
        {
            if (!translate) return _text;
            if (!ReferenceEquals(_shownFrom, _text) || _shownGeneration != TextTranslation.generation)
            {
                _shownFrom = _text;
                _shownGeneration = TextTranslation.generation;
                _shown = TextTranslation.Apply(_text);
                if (!ReferenceEquals(_shown, _text)) UiGlyphs.Note(_shown);
            }
            return _shown;
        }
    }

    /// <summary>Size in reference pixels (about the height of a capital letter plus ascent).</summary>
    public float fontSize { get; set; } = 40f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    public float lineSpacing { get; set; } = 1f;
    public bool supportRichText { get; set; } = true;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;

    public Color outlineColor { get; set; } = new(0, 0, 0, 0.8f);

    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float outlineWidth { get; set; }

    /// <summary>Shrinks the size (down to <see cref="minFontSize"/>) until the text fits its rectangle.</summary>
    public bool resizeTextForBestFit { get; set; }
    public float minFontSize { get; set; } = 16f;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            _measure.Update(displayText, fontSize, fontStyle == FontStyle.Bold, float.PositiveInfinity, false, supportRichText, lineSpacing, color, TextMetrics.Current);
            return _measure.Width;
        }
    }

    /// <summary>Height of all lines when wrapped to the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var l = GetLayout();
            return l.Height;
        }
    }

    /// <summary>The text laid out into its rectangle with the current metrics (cached).</summary>
    public TextLayout GetLayout()
    {
        var r = rectTransform.rect;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        bool bold = fontStyle == FontStyle.Bold;
        var metrics = TextMetrics.Current;
        float size = fontSize;
        string shown = displayText;
        bool fitTranslation = !ReferenceEquals(shown, _text) && !resizeTextForBestFit;
        if (fitTranslation && ReferenceEquals(_fitText, shown) && _fitW == r.width && _fitH == r.height && _fitBase == fontSize && ReferenceEquals(_fitMetrics, metrics))
        {
            _layout.Update(shown, _fitSize, bold, r.width, wrap, supportRichText, lineSpacing, color, metrics);
            return _layout;
        }
        _layout.Update(shown, size, bold, r.width, wrap, supportRichText, lineSpacing, color, metrics);
        if (fitTranslation)
        {
            FitTranslated(shown, r, bold, wrap, metrics);
            return _layout;
        }
        if (resizeTextForBestFit)
        {
            // Step down until it fits both ways; few steps because sizes are coarse.
            while (size > minFontSize && (_layout.Height > r.height + 0.5f || _layout.Width > r.width + 0.5f))
            {
                size = MathF.Max(minFontSize, size - MathF.Max(1f, size * 0.08f));
                _layout.Update(shown, size, bold, r.width, wrap, supportRichText, lineSpacing, color, metrics);
            }
        }
        return _layout;
    }

    // A translation may run longer than the text the rectangle was sized for: shrink it to fit, within reason.
    private void FitTranslated(string shown, Rect r, bool bold, bool wrap, ITextMetrics metrics)
    {
        // Room is the rectangle, or what the original text already took where it spills over by design.
        _measure.Update(_text, fontSize, bold, r.width, wrap, supportRichText, lineSpacing, color, metrics);
        float roomW = MathF.Max(r.width, _measure.Width), roomH = r.height > 1f ? MathF.Max(r.height, _measure.Height) : float.PositiveInfinity;
        float size = fontSize, floor = MathF.Max(minFontSize * 0.75f, fontSize * 0.55f);
        while (size > floor && (_layout.Width > roomW + 0.5f || _layout.Height > roomH + 0.5f))
        {
            size = MathF.Max(floor, size - MathF.Max(1f, size * 0.06f));
            _layout.Update(shown, size, bold, r.width, wrap, supportRichText, lineSpacing, color, metrics);
        }
        _fitText = shown;
        _fitW = r.width;
        _fitH = r.height;
        _fitBase = fontSize;
        _fitSize = size;
        _fitMetrics = metrics;
    }



    /// <summary>Lines that are drawn: all of them, or those that fit when truncating.</summary>
    public int VisibleLineCount(TextLayout layout)
    {
        if (verticalOverflow == VerticalWrapMode.Overflow) return layout.Lines.Count;
        float h = rectTransform.rect.height;
        if (layout.Lines.Count == 0 || layout.LineHeight > h + 0.5f) return Math.Min(1, layout.Lines.Count);
        return Math.Min(layout.Lines.Count, 1 + (int)MathF.Floor((h - layout.LineHeight + 0.5f) / MathF.Max(1e-3f, layout.LineAdvance)));
    }

    /// <summary>Position of each line's left end (baseline-independent top) in local rectangle space, y up.</summary>
    public Vector2 LineOrigin(TextLayout layout, int lineIndex, int visibleLines)
    {
        var r = rectTransform.rect;
        float blockH = visibleLines == 0 ? 0 : layout.LineHeight + (visibleLines - 1) * layout.LineAdvance;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + blockH * 0.5f,
            _ => r.yMin + blockH,
        };
        float lw = layout.Lines[lineIndex].Width;
        float x = col switch
        {
            0 => r.xMin,
            1 => r.center.X - lw * 0.5f,
            _ => r.xMax - lw,
        };
        return new Vector2(x, top - lineIndex * layout.LineAdvance);
    }
}
