/*
 * Checks that TextLayout works through long texts in bounded steps, emits the lines of a requested
 * band, and wraps and breaks lines at the right characters. Update does the first step and
 * Continue does one more, until IsComplete is true. CountingMeasurer makes widths predictable and
 * records the work, so a test can bound the cost of a step. Drawn and Commands read a layout
 * directly, while DrawnBy reads what a whole interface frame drew for a Text.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Long texts cost what shows of them: the layout goes a step at a time from the start and draws only the
/// lines in the band it is given, so a 100,000-line text or a word of a million characters never makes
/// one frame lay out or draw all of it.
/// </summary>
public sealed class LongTextTests
{
    private const float Size = 20f;
    /// <summary>
    /// The distance from one line's top to the next. It comes to 23 here, the figure the band
    /// counts below rest on.
    /// </summary>
    private const float LineStep = Size * TextLayout.LineSpacing;

    /// <summary>The headless measure (half the size a character), counting the characters it is asked about.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        /// <summary>
        /// A running total that is not reset, so tests take the difference around a step. A
        /// character measured twice counts twice.
        /// </summary>
        public long Characters;

        public float Measure(ReadOnlySpan<char> text, float fontSize, FontFace face, FontStyle style)
        {
            Characters += text.Length;
            // Face and style have no effect on the width, so at size 20 a character is 10 pixels
            // wide, bold or not.
            return text.Length * fontSize * 0.5f;
        }
    }

    /// <summary>
    /// Numbers lines from 1 and puts no break after the last, so the layout's line count equals the
    /// argument.
    /// </summary>
    private static string Lines(int count) => string.Join('\n', Enumerable.Range(1, count).Select(i => $"Line {i} of a long policy."));

    /// <summary>
    /// Emits at the origin, so top and bottom are distances down from the top of the layout. It
    /// returns one string for each command, in drawing order; in plain text of one style that is
    /// one for each line.
    /// </summary>
    private static List<string> Drawn(TextLayout layout, float top, float bottom)
    {
        var list = new DrawList();
        layout.Emit(list, Vector2.Zero, Color.White, layout, visibleTop: top, visibleBottom: bottom);
        return [.. list.Items.ToArray().Select(c => c.Text!)];
    }

    [Fact]
    public void A_text_of_100000_lines_is_laid_out_a_step_at_a_time_and_draws_only_the_lines_in_view()
    {
        string text = Lines(100_000);
        var measurer = new CountingMeasurer();
        var layout = new TextLayout();

        layout.Update(text, true, Size, FontFace.Sans, FontStyle.Regular, TextAlign.Left, 400, measurer);

        Assert.False(layout.IsComplete);
        // The lower bound proves that the first step did some work. The upper bound leaves room
        // for measuring characters more than once while keeping the cost tied to the step, not to
        // the text.
        Assert.InRange(measurer.Characters, 1, TextLayout.StepCharacters * 2);
        // Only the start is laid out here, so the height must already allow for the rest, or a
        // scroll range built on it would be far too short. Half the true height is enough for this
        // check.
        Assert.True(layout.Height > 50_000 * LineStep, $"the height is estimated for the whole text: {layout.Height}");
        // A band of 800 pixels holds 34 lines of 23 and the top of a 35th.
        Assert.Equal(Enumerable.Range(1, 35).Select(i => $"Line {i} of a long policy."), Drawn(layout, 0, 800));

        int steps = 0;
        while (layout.IsComplete is false)
        {
            long before = measurer.Characters;
            layout.Continue();
            Assert.InRange(measurer.Characters - before, 1, TextLayout.StepCharacters * 2);
            steps++;
        }
        // Steps must also be large enough: taking many more than the text's length divided by
        // StepCharacters would mean that they advance too little.
        Assert.InRange(steps, text.Length / TextLayout.StepCharacters - 1, text.Length / TextLayout.StepCharacters + 1);
        Assert.Equal(100_000, layout.LineCount);
        // The last line adds its font size without the gap below it, so the total is 100,000 * 23
        // less 20 * 0.15 = 3.
        Assert.Equal(100_000 * LineStep - Size * (TextLayout.LineSpacing - 1f), layout.Height, 0.5f);

        var last = Drawn(layout, layout.Height - 800, layout.Height);
        // The last 35 lines take 34 * 23 + 20 = 802 pixels, so a band of 800 still cuts into the
        // first of them.
        Assert.Equal(35, last.Count);
        Assert.Equal("Line 100000 of a long policy.", last[^1]);
        Assert.Empty(Drawn(layout, layout.Height + 1, layout.Height + 800));
    }

    [Fact]
    public void A_word_of_a_million_characters_is_broken_where_each_line_ends_and_laid_out_in_steps()
    {
        // The letters repeat every 26 and a line holds 40, so neighbouring lines differ and a
        // break at a wrong character shows up in the text.
        string word = string.Concat(Enumerable.Range(0, 1_000_000).Select(i => (char)('a' + i % 26)));
        var measurer = new CountingMeasurer();
        var layout = new TextLayout();

        layout.Update(word, false, Size, FontFace.Sans, FontStyle.Regular, TextAlign.Left, 400, measurer);
        Assert.False(layout.IsComplete);
        Assert.InRange(measurer.Characters, 1, TextLayout.StepCharacters * 3);
        // Continue returns true while text remains, so the empty loop runs the layout to its end.
        while (layout.Continue())
        {
        }

        // 40 characters of 10 pixels to a line of 400.
        Assert.Equal(25_000, layout.LineCount);
        var band = Drawn(layout, 10 * LineStep, 30 * LineStep);
        // The band runs from 230 to 690. It holds the lines with index 10 to 29, and the line that
        // starts exactly on its bottom edge, index 30, counts as well.
        Assert.Equal(21, band.Count);
        Assert.All(band, line => Assert.Equal(40, line.Length));
        Assert.Equal(word.Substring(10 * 40, 40), band[0]);
        Assert.Equal(word[^40..], Drawn(layout, layout.Height - 1, layout.Height)[^1]);
    }

    [Fact]
    public void Laid_out_in_steps_each_paragraph_comes_out_as_it_does_alone()
    {
        const string paragraph = "Some words that wrap <b>in bold</b> across the line and <color=#FF0000>in red</color> on to the next, and a <size=30>larger</size> one.";
        // The paragraph laid out alone is the reference. Its tags and centred lines would show any
        // style or offset carried over from one paragraph or step to the next.
        var alone = new TextLayout();
        alone.Update(paragraph, true, Size, FontFace.Sans, FontStyle.Regular, TextAlign.Center, 300, new CountingMeasurer());
        var one = Commands(alone);

        const int copies = 3000;
        var layout = new TextLayout();
        layout.Update(string.Join('\n', Enumerable.Repeat(paragraph, copies)), true, Size, FontFace.Sans, FontStyle.Regular, TextAlign.Center, 300, new CountingMeasurer());
        Assert.False(layout.IsComplete);
        while (layout.Continue())
        {
        }
        var all = Commands(layout);

        Assert.Equal(one.Count * copies, all.Count);
        // The height of one paragraph, taken from the first commands of the first two copies. The
        // copies below must follow at multiples of it.
        float step = all[one.Count].Y - all[0].Y;
        // A stride of 499 samples seven copies, from 0 to 2994, spread over the whole text. The
        // tolerance for y is wider than for x because y grows large and floats lose precision
        // there.
        for (int k = 0; k < copies; k += 499)
            for (int i = 0; i < one.Count; i++)
            {
                var (text, x, y) = all[k * one.Count + i];
                Assert.Equal(one[i].Text, text);
                Assert.Equal(one[i].X, x, 0.01f);
                Assert.Equal(one[i].Y + k * step, y, 0.5f);
            }
    }

    /// <summary>
    /// The path is 38 characters, 380 pixels against a line of 230. Unbroken, it gets a line of its
    /// own and sticks out. Broken, its first 23 characters fill a line, and the remaining 15 share
    /// the next one with "is ".
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "The folder ", "/home/player/games/FusionTubes/content ", "is missing." })]
    [InlineData(true, new[] { "The folder ", "/home/player/games/Fusi", "onTubes/content is ", "missing." })]
    public void A_word_wider_than_the_line_stands_out_past_it_unless_long_words_are_broken(bool breakWords, string[] lines)
    {
        var layout = new TextLayout();
        // 10 pixels a character, 23 to a line of 230.
        layout.Update("The folder /home/player/games/FusionTubes/content is missing.", false, Size, FontFace.Sans, FontStyle.Regular, TextAlign.Left, 230, new CountingMeasurer(), breakWords);

        Assert.Equal(lines, Drawn(layout, float.NegativeInfinity, float.PositiveInfinity));
    }

    [Fact]
    public void Indentation_after_a_line_break_is_kept_and_a_wrapped_line_drops_the_space_it_broke_at()
    {
        var layout = new TextLayout();
        // 10 pixels a character: "  - aaaa bbbb" does not fit in 80, so it wraps after "aaaa ".
        layout.Update("Items:\n  - aaaa bbbb", false, Size, FontFace.Sans, FontStyle.Regular, TextAlign.Left, 80, new CountingMeasurer());

        var list = new DrawList();
        layout.Emit(list, Vector2.Zero, Color.White, layout);
        var runs = list.Items.ToArray().Select(c => (c.Text, c.Center.X)).ToList();

        // The space at the break stays in the run before it, though "  - aaaa " is then 90 pixels
        // wide in a line of 80. The indent is kept as characters, not as an offset, so x is 0 for
        // all three runs.
        Assert.Equal([("Items:", 0f), ("  - aaaa ", 0f), ("bbbb", 0f)], runs);
    }

    [Fact]
    public void A_scroll_view_of_a_long_text_draws_the_lines_in_its_viewport_wherever_it_is_scrolled()
    {
        using var ui = new InterfaceFixture();
        var (view, body) = ui.AddScrollingText(100, 100, 300, 600, Size, Lines(100_000));

        ui.Host.Tick();
        // 600 pixels of lines of 23: 27 reach into the viewport.
        Assert.Equal(Enumerable.Range(1, 27).Select(i => $"Line {i} of a long policy."), DrawnBy(ui, body));

        // To the end, before the text is laid out that far: the frames after it catch up, a step each.
        int frames = 0;
        // The cap of 400 frames turns a layout that never reaches the end into a failed assertion
        // below instead of an endless loop.
        while (!DrawnBy(ui, body).Contains("Line 100000 of a long policy.") && frames++ < 400)
        {
            // The offset is set again before each frame because the end can move while the height
            // is still partly an estimate.
            view.Offset = view.MaxOffset;
            ui.Host.Tick();
            // Zero is allowed, since the view may stand at a place that is not laid out yet. More
            // than a viewport of lines is not.
            Assert.InRange(DrawnBy(ui, body).Count, 0, 27);
        }
        Assert.Equal("Line 100000 of a long policy.", DrawnBy(ui, body)[^1]);
        Assert.Equal(27, DrawnBy(ui, body).Count);
    }

    /// <summary>
    /// Gives no band, so every command of the layout comes back, with its position for comparing
    /// copies.
    /// </summary>
    private static List<(string Text, float X, float Y)> Commands(TextLayout layout)
    {
        var list = new DrawList();
        layout.Emit(list, Vector2.Zero, Color.White, layout);
        return [.. list.Items.ToArray().Select(c => (c.Text!, c.Center.X, c.Center.Y))];
    }

    /// <summary>
    /// Picks out the text's commands by reference through Source2, so other items in the frame do
    /// not count.
    /// </summary>
    private static List<string> DrawnBy(InterfaceFixture ui, Text text) =>
        [.. ui.Host.Renderer.LastFrame.Items.ToArray().Where(c => ReferenceEquals(c.Source2, text)).Select(c => c.Text!)];
}
