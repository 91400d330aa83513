// Line breaking and placement of a text's runs. Words break at spaces; a word wider than
// the line breaks between characters. Runs of one style on one line are merged into one
// draw command. Line height is the line's largest font size times lineSpacing; runs of
// smaller sizes sit on the line's bottom.
namespace Compline.Engine;

public sealed partial class Text
{
    /// <summary>
    /// One draw command. X and Y are the run's top-left corner, measured right and down from the
    /// top-left of the laid-out rectangle.
    /// </summary>
    struct Run
    {
        public string Text;
        public float X, Y, Width, Size;
        public bool Bold, Italic, HasColor;
        public Color Color;
    }

    enum TokenKind : byte { Word, Space, Newline }

    struct Token
    {
        /// <summary>
        /// Span is an index into _spans, while Start and Length address _text itself. A token stays
        /// inside one span, so a word whose style changes midway is several Word tokens in a row.
        /// </summary>
        public int Span, Start, Length;
        public TokenKind Kind;
        public float Width, Size;
    }

    struct Piece
    {
        public int Span, Start, Length, Line;
        public float Size;
        public TokenKind Kind;
    }

    struct Line
    {
        /// <summary>
        /// Half-open range of _pieces; equal ends mean an empty line.
        /// </summary>
        public int FirstPiece, EndPiece;
    }

    /// <summary>
    /// Kept between builds and only ever grown here, so entries from _runCount on are stale.
    /// </summary>
    Run[] _runs = Array.Empty<Run>();
    int _runCount, _lineCount;
    float _laidOutWidth, _laidOutHeight;
    bool _layoutValid;

    // What the cached layout was made for.
    float _kWidth, _kHeight, _kScale, _kLineSpacing;
    int _kFontSize;
    FontStyle _kStyle;
    TextAlign _kAlign;
    bool _kRich;
    HorizontalWrapMode _kHWrap;
    VerticalWrapMode _kVWrap;
    ITextMeasurer? _kMeasurer;

    readonly List<RichTextSpan> _spans = new();
    readonly List<Token> _tokens = new();
    readonly List<Piece> _pieces = new();
    readonly List<Line> _lines = new();

    void EnsureLayout(float width, float height, float scale)
    {
        // The measurer is part of the cache key, so a switch from the approximate one to the
        // backend's lays the text out again.
        var m = Runtime.CurrentOrNull?.Backend.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        // _text is not compared, so a new string is noticed only once _layoutValid has been
        // cleared. Sizes are compared with those of the last build, not the last call, so tiny
        // drifts add up until they pass the tolerance.
        if (_layoutValid && Same(width, _kWidth) && Same(height, _kHeight) && scale == _kScale && fontSize == _kFontSize
            && fontStyle == _kStyle && alignment == _kAlign && supportRichText == _kRich && horizontalOverflow == _kHWrap
            && verticalOverflow == _kVWrap && lineSpacing == _kLineSpacing && ReferenceEquals(m, _kMeasurer))
            return;
        // Stored before Build runs, because Build reads the alignment from _kAlign.
        _kWidth = width; _kHeight = height; _kScale = scale; _kFontSize = fontSize; _kStyle = fontStyle; _kAlign = alignment;
        _kRich = supportRichText; _kHWrap = horizontalOverflow; _kVWrap = verticalOverflow; _kLineSpacing = lineSpacing; _kMeasurer = m;
        _layoutValid = true;
        Build(m, width, height, scale);
    }

    // Rectangles computed along different paths can differ in the last bits; that is no reason to lay out again.
    static bool Same(float a, float b) => MathF.Abs(a - b) <= 1e-3f;

    /// <summary>
    /// Goes from text to spans, tokens, pieces and lines, then measures the lines and emits their
    /// runs. Empty text leaves no lines, no runs and a zero size.
    /// </summary>
    void Build(ITextMeasurer m, float width, float height, float scale)
    {
        _runCount = 0; _lineCount = 0; _laidOutWidth = 0; _laidOutHeight = 0;
        _tokens.Clear(); _pieces.Clear(); _lines.Clear();
        if (_text.Length == 0) return;

        // Plain text becomes a single span over the whole string; its size of 0 means "use the
        // base size".
        if (supportRichText) RichText.Parse(_text, _spans);
        else { _spans.Clear(); _spans.Add(new RichTextSpan(0, _text.Length, false, false, false, Color.white, 0f)); }

        bool baseBold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        float basePx = Math.Max(0f, fontSize * scale);
        // A spacing of zero or less counts as 1, which also keeps the later division by spacing
        // valid.
        float spacing = lineSpacing > 0f ? lineSpacing : 1f;
        Tokenize(m, baseBold, basePx, scale);

        // A rectangle too narrow to hold anything does not wrap, rather than put one letter a line.
        float maxW = horizontalOverflow == HorizontalWrapMode.Wrap && width >= 1f ? width : float.PositiveInfinity;
        BreakLines(m, baseBold, maxW);

        // Place the lines.
        float y = 0f;
        int keptLines = 0;
        // Up to 256 lines the scratch lives on the stack; longer texts use the heap so they cannot
        // exhaust it.
        Span<float> lineWidths = _lines.Count <= 256 ? stackalloc float[_lines.Count] : new float[_lines.Count];
        Span<float> lineHeights = _lines.Count <= 256 ? stackalloc float[_lines.Count] : new float[_lines.Count];
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float maxSize = 0f, w = 0f;
            for (int p = line.FirstPiece; p < line.EndPiece; p++)
            {
                var pc = _pieces[p];
                maxSize = Math.Max(maxSize, pc.Size);
            }
            // A line without pieces, such as the middle one of "a\n\nb", gets the base font's
            // height.
            if (maxSize <= 0f) maxSize = basePx;
            w = MeasureLine(m, baseBold, line);
            float h = maxSize * spacing;
            // Tests the font size without the extra spacing. With height 50, size 20 and spacing
            // 1.5, line two starts at 30 and ends at 50, so it stays; line three would end at 80,
            // so it and all lines after it are dropped.
            if (verticalOverflow == VerticalWrapMode.Truncate && y + maxSize > height + 0.5f) break;
            lineWidths[li] = w; lineHeights[li] = h;
            y += h;
            keptLines++;
            _laidOutWidth = Math.Max(_laidOutWidth, w);
        }
        _lineCount = keptLines;
        _laidOutHeight = y;

        // Goes negative when the lines are taller than the rectangle: 60 in 50 gives -5 for middle
        // and -10 for lower, so middle text spills out equally at both ends.
        float top = _kAlign switch
        {
            TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => (height - y) * 0.5f,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => height - y,
            _ => 0f,
        };
        float lineTop = top;
        for (int li = 0; li < keptLines; li++)
        {
            var line = _lines[li];
            float lw = lineWidths[li];
            float x = _kAlign switch
            {
                TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => (width - lw) * 0.5f,
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => width - lw,
                _ => 0f,
            };
            // Takes the spacing back out (30 / 1.5 = 20), so the extra room falls below the runs
            // rather than above them.
            float maxSize = lineHeights[li] / spacing;
            EmitRuns(m, baseBold, line, x, lineTop, maxSize);
            lineTop += lineHeights[li];
        }
    }

    void Tokenize(ITextMeasurer m, bool baseBold, float basePx, float scale)
    {
        for (int k = 0; k < _spans.Count; k++)
        {
            var sp = _spans[k];
            bool bold = baseBold || sp.Bold;
            float px = sp.Size > 0f ? sp.Size * scale : basePx;
            int i = sp.Start, end = sp.Start + sp.Length;
            while (i < end)
            {
                char c = _text[i];
                // Skipped so that "\r\n" makes one line break. It still splits the token it stands
                // in.
                if (c == '\r') { i++; continue; }
                if (c == '\n')
                {
                    _tokens.Add(new Token { Span = k, Start = i, Length = 1, Kind = TokenKind.Newline, Size = px });
                    i++;
                    continue;
                }
                bool space = c is ' ' or '\t';
                // Extends over characters of the same kind, blank or not, up to a line break or
                // the span's end.
                int j = i + 1;
                while (j < end && _text[j] != '\n' && _text[j] != '\r' && (_text[j] is ' ' or '\t') == space) j++;
                _tokens.Add(new Token
                {
                    Span = k, Start = i, Length = j - i, Kind = space ? TokenKind.Space : TokenKind.Word, Size = px,
                    Width = m.Measure(_text.AsSpan(i, j - i), px, bold).X,
                });
                i = j;
            }
        }
    }

    void BreakLines(ITextMeasurer m, bool baseBold, float maxW)
    {
        int lineStart = 0;
        float x = 0f;
        // wrapped tells that the current line was started by a wrap rather than by a typed newline
        // or the text's start.
        bool hasWord = false, wrapped = false;

        void EndLine(bool byWrap)
        {
            // Spaces at the end of a line take no room.
            while (_pieces.Count > lineStart && _pieces[^1].Kind == TokenKind.Space) _pieces.RemoveAt(_pieces.Count - 1);
            _lines.Add(new Line { FirstPiece = lineStart, EndPiece = _pieces.Count });
            lineStart = _pieces.Count;
            x = 0f; hasWord = false; wrapped = byWrap;
        }

        // Leaves x alone; callers advance it themselves.
        void Place(in Token t, int start, int length)
        {
            _pieces.Add(new Piece { Span = t.Span, Start = start, Length = length, Line = _lines.Count, Size = t.Size, Kind = t.Kind });
        }

        int n = _tokens.Count;
        int i = 0;
        while (i < n)
        {
            var t = _tokens[i];
            if (t.Kind == TokenKind.Newline) { EndLine(false); i++; continue; }
            // Spaces are not checked against maxW. They may push x past it, and the next word then
            // wraps.
            if (t.Kind == TokenKind.Space)
            {
                // Spaces that a wrap moved to the start of a line are dropped; typed indentation is kept.
                if (!(wrapped && !hasWord)) { Place(t, t.Start, t.Length); x += t.Width; }
                i++;
                continue;
            }
            int j = i;
            float gw = 0f;
            // Gathers adjoining Word tokens, so a word that is partly bold wraps as a whole.
            while (j < n && _tokens[j].Kind == TokenKind.Word) { gw += _tokens[j].Width; j++; }
            // With maxW 100, x 80 and a word of 30, the line ends and the word starts the next
            // one. Without a word on the line, wrapping would gain nothing but a blank line.
            if (hasWord && x + gw > maxW) EndLine(true);
            if (x + gw <= maxW)
            {
                for (int k = i; k < j; k++) Place(_tokens[k], _tokens[k].Start, _tokens[k].Length);
                x += gw;
                hasWord = true;
                i = j;
                continue;
            }
            // A word longer than a whole line: break it between characters.
            for (int k = i; k < j; k++)
            {
                var tk = _tokens[k];
                bool bold = baseBold || _spans[tk.Span].Bold;
                int s = tk.Start, left = tk.Length;
                while (left > 0)
                {
                    // With maxW 50 and characters 20 wide, "abcde" becomes "ab", "cd" and "e"; the
                    // last part leaves its line open for the words that follow.
                    float w = m.Measure(_text.AsSpan(s, left), tk.Size, bold).X;
                    if (x + w <= maxW) { Place(tk, s, left); x += w; hasWord = true; break; }
                    int fit = 0;
                    while (fit < left && x + m.Measure(_text.AsSpan(s, fit + 1), tk.Size, bold).X <= maxW) fit++;
                    // Not even one character fits after what is already there, so the same
                    // character is retried on a fresh line, where x is 0.
                    if (fit == 0 && x > 0f) { EndLine(true); continue; }
                    // Takes at least one character, even one wider than the line; otherwise the
                    // loop would not end.
                    if (fit == 0) fit = 1;
                    Place(tk, s, fit);
                    s += fit; left -= fit;
                    EndLine(true);
                }
            }
            i = j;
        }
        // Closes the open line. A final newline adds an empty line, so "a\n" has two, and text
        // without any tokens still gets one.
        if (_pieces.Count > lineStart || _tokens.Count > 0 && _tokens[^1].Kind == TokenKind.Newline || _lines.Count == 0) EndLine(false);
    }

    // Pieces that are neighbours in the source and share a span draw as one run.
    float MeasureLine(ITextMeasurer m, bool baseBold, in Line line)
    {
        float w = 0f;
        int p = line.FirstPiece;
        while (p < line.EndPiece)
        {
            // Measures the same merged slices that EmitRuns draws, so the width used for alignment
            // matches where the runs end.
            int q = MergeEnd(p, line.EndPiece, out int start, out int length);
            var pc = _pieces[p];
            w += m.Measure(_text.AsSpan(start, length), pc.Size, baseBold || _spans[pc.Span].Bold).X;
            p = q;
        }
        return w;
    }

    void EmitRuns(ITextMeasurer m, bool baseBold, in Line line, float x, float lineTop, float lineSize)
    {
        bool baseItalic = fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        int p = line.FirstPiece;
        while (p < line.EndPiece)
        {
            int q = MergeEnd(p, line.EndPiece, out int start, out int length);
            var pc = _pieces[p];
            var sp = _spans[pc.Span];
            bool bold = baseBold || sp.Bold;
            float w = m.Measure(_text.AsSpan(start, length), pc.Size, bold).X;
            // Capacity goes 0, 4, 8 and so on.
            if (_runCount == _runs.Length) Array.Resize(ref _runs, Math.Max(4, _runs.Length * 2));
            // Smaller runs are lowered to the line's bottom: size 20 in a line of 30 starts 10
            // lower. A run covering the whole text reuses the string instead of copying it.
            _runs[_runCount++] = new Run
            {
                Text = start == 0 && length == _text.Length ? _text : _text.Substring(start, length),
                X = x, Y = lineTop + (lineSize - pc.Size), Width = w, Size = pc.Size,
                Bold = bold, Italic = baseItalic || sp.Italic, HasColor = sp.HasColor, Color = sp.Color,
            };
            x += w;
            p = q;
        }
    }

    /// <summary>
    /// Returns the index after the last merged piece. It takes in at least piece p, so callers'
    /// loops advance.
    /// </summary>
    int MergeEnd(int p, int end, out int start, out int length)
    {
        var first = _pieces[p];
        start = first.Start;
        int stop = first.Start + first.Length;
        int q = p + 1;
        // Pieces (0,2), (2,1) and (3,2) of one span merge into start 0, length 5. A gap in the
        // source, such as a skipped '\r', ends the merge.
        while (q < end && _pieces[q].Span == first.Span && _pieces[q].Start == stop) { stop += _pieces[q].Length; q++; }
        length = stop - start;
        return q;
    }
}
