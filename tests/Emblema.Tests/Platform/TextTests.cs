/*
 * Checks text handling from markup parsing through label layout to font measurement. Layout tests
 * use EvenMetrics, whose simple widths let expected sizes and positions be worked out by hand; the
 * last two tests use the shipped font files instead. A label is given its text and settings,
 * EnsureLayout fits it to a width and height, and the results are read from Lines and
 * ResolvedSize.
 */
using Emblema.Tests.Support;

namespace Emblema.Tests.Platform;

[Collection(QuietCollection.Name)]
public class TextTests
{
    /// <summary>Every character 10 px wide at size 20 (scales with size), lines 1.2 × size apart.</summary>
    private sealed class EvenMetrics : ITextMeasurer
    {
        /// <summary>
        /// Bold adds a flat 1 px whatever the size, so a bold letter at size 20 is 11 px wide. Code
        /// point 0x301, the combining acute accent, takes no width.
        /// </summary>
        public float Advance(int codepoint, bool bold, float size) => codepoint == 0x301 ? 0 : size * 0.5f + (bold ? 1 : 0);

        public float LineHeight(float size) => size * 1.2f;

        public float Ascent(float size) => size;
    }

    /// <summary>
    /// The spans cover the plain text without gaps: Title is 0 to 4, and two line breaks plus Body
    /// make the six characters from 5. Unknown tags and a closing tag with no opening one stay as
    /// text. A span with no colour leaves the last field empty.
    /// </summary>
    public static TheoryData<string, string, string> Markup => new()
    {
        // text, plain text, spans as start:length:bold:colour
        { "plain", "plain", "0:5:False:" },
        { "<b>Title</b>\n\nBody", "Title\n\nBody", "0:5:True:|5:6:False:" },
        { "<color=#FF8800>35</color>/100", "35/100", "0:2:False:FF8800|2:4:False:" },
        { "a<b>b<color=#00FF00>c</color></b>d", "abcd", "0:1:False:|1:1:True:|2:1:True:00FF00|3:1:False:" },
        { "x < y <i>", "x < y <i>", "0:9:False:" },
        { "</b>stray", "</b>stray", "0:9:False:" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Markup_is_parsed_into_plain_text_and_styled_spans(string text, string plain, string spans)
    {
        var list = new List<RichText.Span>();
        Assert.Equal(plain, RichText.Parse(text, false, list));
        var described = string.Join("|", list.Select(s => $"{s.Start}:{s.Length}:{s.Bold}:{s.Color?.ToHexRgb()}"));
        Assert.Equal(spans, described);
    }

    /// <summary>
    /// Hello at 40 is 100 px wide and 48 high, well inside. In the second case one line at 23 is
    /// 27.6 high, but two lines at 24 need 57.6 of the 30 available.
    /// </summary>
    [Theory]
    [InlineData("Hello", 200, 100, 40, 40)] // fits at the maximum
    [InlineData("Hello world again", 200, 30, 40, 23)] // 17 × 11.5 = 195.5 wide on one line; at 24 it wraps to two
    public void Best_fit_picks_the_largest_size_that_fits(string text, float w, float h, int max, int expected)
    {
        var label = new Label { Text = text, BestFit = true, MinSize = 8, MaxSize = max };
        label.EnsureLayout(w, h, new EvenMetrics());
        Assert.Equal(expected, label.ResolvedSize);
    }

    [Fact]
    public void Best_fit_text_fits_and_one_size_larger_would_not()
    {
        var m = new EvenMetrics();
        const string text = "A long help text that must wrap over several lines to fit in its box";
        var label = new Label { Text = text, BestFit = true, MinSize = 8, MaxSize = 64 };
        label.EnsureLayout(200, 100, m);
        int size = label.ResolvedSize;
        // Neither limit may be the answer, or the clamp and not the fit would have decided the
        // size.
        Assert.InRange(size, 9, 63);
        Assert.True(label.Lines.Count * m.LineHeight(size) <= 100);
        Assert.All(label.Lines, line => Assert.True(line.Width <= 200));
        var bigger = new Label { Text = text, FontSize = size + 1 };
        bigger.EnsureLayout(200, 100, m);
        Assert.True(bigger.Lines.Count * m.LineHeight(size + 1) > 100);
    }

    /// <summary>
    /// Six characters fit in 60 px. The first three words would need eight, so the line breaks
    /// after bb and the space is dropped; the 13 letters start on a new line and split 6, 6 and 1.
    /// </summary>
    [Fact]
    public void Wrapping_breaks_at_spaces_and_inside_words_too_long_for_a_line()
    {
        var label = new Label { Text = "aa bb cc ddddddddddddd", FontSize = 20, Wrap = true, Alignment = TextAlign.UpperLeft };
        label.EnsureLayout(60, 500, new EvenMetrics());
        Assert.Equal(["aa bb", "cc", "dddddd", "dddddd", "d"], label.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
    }

    [Fact]
    public void Combining_accents_add_no_width_and_lines_are_centred()
    {
        var label = new Label { Text = "Украї\u0301нська", FontSize = 20, Alignment = TextAlign.MiddleCenter };
        label.EnsureLayout(200, 100, new EvenMetrics());
        var line = Assert.Single(label.Lines);
        Assert.Equal(100, line.Width, 3); // ten letters of 10 px; the accent adds nothing
        // Centred in 200 by 100: (200 - 100) / 2 = 50 across, and one line of 24 px gives (100 -
        // 24) / 2 = 38 down.
        Assert.Equal(50, line.X, 3);
        Assert.Equal(38, line.Top, 3);
    }

    [Fact]
    public void A_label_laid_out_again_at_each_width_change_allocates_nothing_and_keeps_its_lines_right()
    {
        // A counter box that grows a little every frame re-lays its label every frame.
        var m = new EvenMetrics();
        var label = new Label { Text = "27 coins", BestFit = true, MinSize = 8, MaxSize = 40, Wrap = true };
        // One pass over the widths first: the runtime's own first-use work (tier-up, type loading) is not the label's.
        for (int w = 30; w < 200; w++)
            label.EnsureLayout(w, 40, m);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int w = 199; w >= 30; w--)
            label.EnsureLayout(w, 40, m);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two lines win here: at size 16 they take 38.4 of the 40 px height, while one line would
        // fit the 60 px width only up to size 15.
        label.EnsureLayout(60, 40, m);
        Assert.Equal(["27", "coins"], label.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
        label.EnsureLayout(400, 40, m);
        Assert.Equal(["27 coins"], label.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
    }

    /// <summary>
    /// The box and font size stay the same, so lines kept from the first text must not be shown
    /// again; the empty text must also clear the old runs.
    /// </summary>
    [Theory]
    [InlineData("<b>26</b>", "<b>27</b>", "27")]
    [InlineData("abc", "abd", "abd")]
    [InlineData("x", "", "")]
    public void A_changed_text_is_laid_out_again_at_the_same_size(string first, string second, string shown)
    {
        var label = new Label { Text = first, FontSize = 20 };
        label.EnsureLayout(200, 50, new EvenMetrics());
        label.Text = second;
        label.EnsureLayout(200, 50, new EvenMetrics());
        Assert.Equal(shown, string.Concat(label.Lines.SelectMany(l => l.Runs).Select(r => r.Text)));
    }

    [Fact]
    public void The_shipped_font_measures_cyrillic_latin_and_accents_in_place()
    {
        var metrics = TrueTypeMetrics.FromAssets(Path.Combine(AppContext.BaseDirectory, "assets"));
        Assert.True(metrics.HasFont);
        Assert.True(metrics.Advance('W', false, 32) > metrics.Advance('i', false, 32));
        Assert.True(metrics.Advance('Ж', false, 32) > 0);
        Assert.Equal(0, metrics.Advance(0x301, false, 32));
        Assert.True(metrics.Advance('W', true, 32) >= metrics.Advance('W', false, 32));
        Assert.InRange(metrics.LineHeight(32), 32, 48);
    }

    [Fact]
    public void Metrics_of_bytes_already_read_are_the_files_metrics_and_one_file_serves_both_weights()
    {
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        string regular = Path.Combine(fonts, "regular.ttf"), bold = Path.Combine(fonts, "bold.ttf");
        var fromFiles = new TrueTypeMetrics(regular, bold);
        var fromBytes = new TrueTypeMetrics(File.ReadAllBytes(regular), File.ReadAllBytes(bold));
        var oneFile = File.ReadAllBytes(regular);
        // With one file for both weights, bold must measure exactly as regular, so nothing may be
        // added to widen it.
        var regularOnly = new TrueTypeMetrics(oneFile, oneFile);
        foreach (var c in "Wiж€ 1")
        {
            foreach (bool isBold in new[] { false, true })
                Assert.Equal(fromFiles.Advance(c, isBold, 32), fromBytes.Advance(c, isBold, 32));
            Assert.Equal(regularOnly.Advance(c, false, 32), regularOnly.Advance(c, true, 32));
        }
        // Shows that the two files really differ in width, so the matches above cannot come from
        // one weight standing in for both.
        Assert.NotEqual(fromBytes.Advance('W', false, 32), fromBytes.Advance('W', true, 32));
        Assert.Equal(fromFiles.LineHeight(32), fromBytes.LineHeight(32));
    }
}
