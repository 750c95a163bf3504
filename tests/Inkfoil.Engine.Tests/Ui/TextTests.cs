namespace Inkfoil.Engine.Tests.Interface;

public class TextTests : UiTestBase
{
    /// <summary>
    /// A span is a run of one colour, so `&lt;b&gt;` disappears without adding one, while an
    /// unclosed colour still colours the tail. An unknown colour name or a stray closing tag stays
    /// in the text as written.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", 1)]
    [InlineData("得到<color=#FFD700>100</color>金币", "得到100金币", 3)]
    [InlineData("<color=red>红</color><color=#00FF0080>绿</color>", "红绿", 2)]
    [InlineData("a<color=#112233>b<color=blue>c</color>d</color>e", "abcde", 5)]
    [InlineData("<b>粗</b>体", "粗体", 1)]
    [InlineData("1 < 2 and <color=nosuch>x</color>", "1 < 2 and <color=nosuch>x</color>", 1)]
    [InlineData("unclosed <color=red>tail", "unclosed tail", 2)]
    [InlineData("</color>stray", "</color>stray", 1)]
    public void Rich_text_strips_well_formed_tags_and_keeps_the_rest(string source, string plain, int spans)
    {
        var sb = new System.Text.StringBuilder();
        var list = new List<ColorSpan>();
        RichText.Parse(source, Color.white, sb, list);
        Assert.Equal(plain, sb.ToString());
        Assert.Equal(spans, list.Count);
        // The span lengths must add up to the plain text, so no character is left without a colour
        // or counted twice.
        Assert.Equal(plain.Length, list.Sum(s => s.Length));
    }

    [Fact]
    public void Nested_colours_restore_the_outer_colour()
    {
        var sb = new System.Text.StringBuilder();
        var list = new List<ColorSpan>();
        RichText.Parse("a<color=#FF0000>b<color=#0000FF>c</color>d</color>e", Color.black, sb, list);
        // A closing tag returns to the enclosing colour, not to the base colour: after blue comes
        // red again, then black.
        Assert.Equal(new[] { Color.black, Color.red, Color.blue, Color.red, Color.black }, list.Select(s => s.Color));
    }

    private static TextLayout Lay(string s, float width, float size = 40)
    {
        var l = new TextLayout();
        // `ApproxTextMetrics` supplies the character widths, so the expected breaks can be worked
        // out by hand.
        l.Update(s, size, false, width, true, true, 1f, Color.white, new ApproxTextMetrics());
        return l;
    }

    /// <summary>
    /// Line positions index `Plain`, the text after tags are stripped, not the source string.
    /// </summary>
    private static string[] LineTexts(TextLayout l) => l.Lines.Select(x => l.Plain.Substring(x.Start, x.Length)).ToArray();

    [Fact]
    public void Latin_wraps_at_spaces_and_cuts_words_longer_than_a_line()
    {
        // 'a' is 0.55 em: 22 px at 40; a space 12 px.
        var l = Lay("aaaa aaaa aaaa", 200);
        // Two words take 88 + 12 + 88 = 188 px and a third would need 288. The space at the break
        // belongs to neither line.
        Assert.Equal(new[] { "aaaa aaaa", "aaaa" }, LineTexts(l));
        var cut = Lay("aaaaaaaaaaaa", 100);
        // Four letters take 88 px and a fifth would reach 110, so the word is cut after every
        // fourth.
        Assert.Equal(new[] { "aaaa", "aaaa", "aaaa" }, LineTexts(cut));
    }

    [Fact]
    public void Chinese_wraps_between_characters_but_not_before_closing_punctuation()
    {
        var l = Lay("一二三四五六", 160);
        Assert.Equal(new[] { "一二三四", "五六" }, LineTexts(l));
        var p = Lay("一二三四，五", 160);   // the comma would start line 2: it pulls 四 along
        Assert.Equal(new[] { "一二三", "四，五" }, LineTexts(p));
    }

    [Fact]
    public void Newlines_and_mixed_scripts_break_as_written()
    {
        var l = Lay("第1关\n击败Boss", 1000);
        Assert.Equal(new[] { "第1关", "击败Boss" }, LineTexts(l));
        Assert.Equal(40 * 1.2f * 2, l.Height, 2);
    }

    [Fact]
    public void Preferred_sizes_measure_the_text_as_laid_out()
    {
        var c = Ui.CreateCanvas("c");
        var t = Ui.Text(c, "t", "金币 x100", 40, Color.black, Ui.Center, Vector2.Zero, new Vector2(120, 50));
        float expected = 40 + 40 + 12 + 22 + 22 * 3;
        // The width is that of the unwrapped text: two Chinese characters, a space, the x and
        // three digits, 180 px in all, although the box is only 120 wide.
        Assert.Equal(expected, t.preferredWidth, 2);
        Assert.Equal(2 * 48, t.preferredHeight, 2);   // wraps to two lines in 120 px
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(48, t.preferredHeight, 2);
        t.text = "<color=red>金币</color>";
        // Tags do not count towards the width: only the two characters are measured.
        Assert.Equal(80, t.preferredWidth, 2);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits()
    {
        var c = Ui.CreateCanvas("c");
        var t = Ui.Text(c, "t", "一二三四五六七八", 80, Color.black, Ui.Center, Vector2.Zero, new Vector2(300, 100));
        // Without wrapping, only a smaller font can fit the line. Eight characters at 80 need 640
        // px; for 300 the size must fall to about 37.5.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        var l = t.GetLayout();
        Assert.True(l.Width <= 300.5f);
        Assert.True(l.FontSize < 80 && l.FontSize >= t.minFontSize);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -200f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, -40f, 24f)]
    [InlineData(TextAnchor.LowerRight, 120f, -52f)]
    public void Alignment_places_the_line_inside_the_rectangle(TextAnchor a, float x, float top)
    {
        var c = Ui.CreateCanvas("c");
        // 400 x 200 rectangle, pivot centre: local x -200..200, y -100..100. Text is 2 Chinese chars = 80 px wide, 48 high.
        var t = Ui.Text(c, "t", "金币", 40, Color.black, Ui.Center, Vector2.Zero, new Vector2(400, 200), a);
        var l = t.GetLayout();
        // The origin is the line's left end and top edge. For `LowerRight` that is 200 - 80 = 120
        // and -100 + 48 = -52.
        var o = t.LineOrigin(l, 0, 1);
        Assert.Equal(x, o.X, 1);
        Assert.Equal(top, o.Y, 1);
    }

    [Fact]
    public void Texts_note_their_characters_for_the_font_atlas()
    {
        var c = Ui.CreateCanvas("c");
        // Read before the text exists, because the static version is only meaningful as a
        // comparison: noting a new character has to raise it.
        int v = UiGlyphs.version;
        Ui.Text(c, "t", "龘", 40, Color.black, Ui.Center, Vector2.Zero, new Vector2(100, 100));
        Assert.True(UiGlyphs.Contains('龘'));
        Assert.True(UiGlyphs.version > v);
    }
}
