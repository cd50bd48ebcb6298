/*
 * Checks a number display that runs towards its target frame by frame, and the text component that
 * writes its figures. The first class puts a recorder in place of the text, so each figure drawn
 * can be compared with the expected step: an eighth of the remaining distance, or one when less
 * than eight remains. The second class feeds figures to the real text component and compares the
 * label's content under different cultures and grouping settings. Its last test joins the two and
 * follows a run through to the rendered frame. Nothing is drawn until the host ticks, so the
 * number of ticks decides how many steps a test sees.
 */
using System.Globalization;
using Brindle.UserInterfaces;
using Brindle.UserInterfaces.BrinNumberImpl;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.Tests.UserInterfaces;

public sealed class BrinNumberTests : IDisposable
{
    private readonly CanvasWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Records every figure it is asked to draw.</summary>
    private sealed class Recorder : IBrinNumber
    {
        public List<long> Figures { get; } = [];
        public bool SeparateEach3Digits { get; set; }
        public void SetLong(long value) => Figures.Add(value);
        /// <summary>
        /// The display is expected to draw whole figures only, so a call here fails the test.
        /// </summary>
        public void SetFloat(float value) => throw new NotSupportedException();
    }

    /// <summary>A display that starts at <paramref name="from"/> (shown at once) and then targets <paramref name="to"/>.</summary>
    private (BrinNumber Number, Recorder Digits) Display(long from, long to, Action<BrinNumber>? setup = null)
    {
        var number = new SceneObject("Number").AddComponent<BrinNumber>();
        var digits = new Recorder();
        number.Digits = digits;
        // With easing off, the first frame puts the starting figure up at once instead of running
        // to it from zero.
        number.EnableEasing = false;
        number.Number = from;
        // Runs before the first frame, so limits set here already apply when the starting figure
        // is drawn.
        setup?.Invoke(number);
        _ui.Host.Tick();
        number.EnableEasing = true;
        number.Number = to;
        // Drops what the start-up drew, so the first entry a test sees is the first step towards
        // the new target.
        digits.Figures.Clear();
        return (number, digits);
    }

    [Fact]
    public void A_run_covers_an_eighth_of_the_distance_per_frame_and_ends_in_single_steps()
    {
        var (number, digits) = Display(0, 1000);
        Assert.True(_ui.Host.RunUntil(() => number.CurrentNumber == 1000, 200));

        // 1000 / 8 gives 125; the 875 left give 109, which makes 234; the 766 left give 95, which
        // makes 329. Each division drops the fraction.
        Assert.Equal([125, 234, 329], digits.Figures.Take(3));
        Assert.Equal(1000, digits.Figures[^1]);
        var steps = digits.Figures.Zip(digits.Figures.Skip(1), (a, b) => b - a).ToList();
        // Once fewer than eight remain an eighth would round down to zero, so the display moves by
        // one; the last seven steps are therefore single.
        Assert.All(steps.TakeLast(7), s => Assert.Equal(1, s));
        _ui.Host.RunFrames(3);
        Assert.Equal(1000, digits.Figures[^1]); // nothing more once reached
    }

    /// <summary>
    /// The target is set before the component's first frame and easing is left as it is, so this
    /// shows the start-up that the Display helper hides. The run begins at 0, and its first step is
    /// 80 / 8 = 10.
    /// </summary>
    [Fact]
    public void A_non_zero_first_target_counts_up_from_zero_with_the_first_step_in_the_start_frame()
    {
        var number = new SceneObject("Number").AddComponent<BrinNumber>();
        var digits = new Recorder();
        number.Digits = digits;
        number.Number = 80;
        _ui.Host.Tick();
        Assert.Equal([80, 10], digits.Figures); // start-up writes the target, the same frame's update the first step
        Assert.Equal(10, number.CurrentNumber);
    }

    /// <summary>
    /// The step is the distance divided by eight, with its sign, and at least one: 100 to 116 moves
    /// by 16 / 8 = 2, and 100 to 84 by the same amount downwards. Distances of 8 and 7 both give 1,
    /// one through the division and the other through the minimum.
    /// </summary>
    [Theory]
    [InlineData(100, 108, 101)]  // a distance of exactly the threshold moves by 8 / 8
    [InlineData(100, 116, 102)]
    [InlineData(100, 107, 101)]  // below the threshold: single steps
    [InlineData(100, 84, 98)]    // counting down, the same steps the other way
    [InlineData(100, 93, 99)]
    public void The_first_step_depends_on_the_remaining_distance(long from, long to, long first)
    {
        var (_, digits) = Display(from, to);
        _ui.Host.Tick();
        Assert.Equal(first, digits.Figures[0]);
    }

    /// <summary>
    /// The range in force when no limits are set is 0 to 999,999,999. A figure held at a bound does
    /// not reach its target, so the run does not end: 400 frames give 400 writes, the later ones
    /// all of the bound.
    /// </summary>
    [Theory]
    [InlineData(2_000_000_000L, 999_999_999L)]
    [InlineData(-50L, 0L)]
    public void With_easing_a_target_outside_the_range_stops_the_figure_at_the_bound_and_it_is_rewritten_every_frame(long target, long bound)
    {
        var (number, digits) = Display(500, target);
        _ui.Host.RunFrames(400);
        Assert.Equal(bound, number.CurrentNumber);
        Assert.Equal(400, digits.Figures.Count);
        Assert.All(digits.Figures.TakeLast(10), f => Assert.Equal(bound, f));
    }

    [Fact]
    public void Without_easing_the_figure_jumps_to_the_target_even_outside_the_range()
    {
        var (number, digits) = Display(0, -75);
        // Easing is switched off before any frame has run towards -75, so no step of a run is
        // drawn. The single entry after three frames also shows that a reached target is not
        // written again.
        number.EnableEasing = false;
        _ui.Host.RunFrames(3);
        Assert.Equal([-75], digits.Figures);
        Assert.Equal(-75, number.CurrentNumber);
    }

    /// <summary>
    /// The distance here is 2^64 - 2, too large for a long. A plain signed subtraction would wrap
    /// round to -2 and send the figure downwards, which the first check would catch.
    /// </summary>
    [Fact]
    public void A_run_across_the_whole_64_bit_range_moves_the_right_way()
    {
        var (number, digits) = Display(long.MinValue + 1, long.MaxValue, n =>
        {
            // The limits have to be widened, or the figure would be held within the default range.
            n.Min = long.MinValue;
            n.Max = long.MaxValue;
        });
        _ui.Host.Tick();
        Assert.True(digits.Figures[0] > long.MinValue + 1);
        Assert.True(_ui.Host.RunUntil(() => number.CurrentNumber == long.MaxValue, 2000));
    }

    [Fact]
    public void A_new_target_restarts_the_run_from_the_figure_shown()
    {
        var (number, digits) = Display(0, 1000);
        _ui.Host.RunFrames(2); // 125, 234
        number.Number = 0;
        _ui.Host.Tick();
        // The new run starts from 234, not from the old target: 234 / 8 is 29, so the next figure
        // is 205.
        Assert.Equal(234 - 234 / 8, digits.Figures[^1]);
    }
}

public sealed class BrinNumberTextTests : IDisposable
{
    private readonly CanvasWorld _ui = new();
    private readonly BrinNumberText _digits;
    private readonly Text _label;

    /// <summary>
    /// The component writes into a Text on the same object. The culture is pinned to the invariant
    /// one so that the expected strings do not depend on the machine; tests about cultures replace
    /// it.
    /// </summary>
    public BrinNumberTextTests()
    {
        var obj = _ui.Place("Figure", 0, 0, 300, 40);
        _label = obj.AddComponent<Text>();
        _digits = obj.AddComponent<BrinNumberText>();
        _digits.Label = _label;
        _digits.Culture = CultureInfo.InvariantCulture;
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>Points for thousands and a comma for decimals, as many European cultures write them.</summary>
    private static CultureInfo Continental()
    {
        // The invariant culture itself is read-only; its clone can be changed and leaves the
        // shared instance alone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberGroupSeparator = ".";
        culture.NumberFormat.NumberDecimalSeparator = ",";
        return culture;
    }

    [Theory]
    [InlineData(1234567L, true, "1,234,567")]
    [InlineData(1234567L, false, "1234567")]
    [InlineData(-1234567L, true, "-1,234,567")]
    [InlineData(-42L, false, "-42")]
    [InlineData(0L, true, "0")]
    public void Whole_figures_are_grouped_in_threes_or_written_plain(long value, bool separate, string expected)
    {
        _digits.SeparateEach3Digits = separate;
        _digits.SetLong(value);
        Assert.Equal(expected, _label.Content);
    }

    /// <summary>
    /// With separators a fraction gets two fixed decimals. Without them it gets two significant
    /// digits, and turns scientific when the rounded value needs more whole digits than that: 99.4
    /// rounds to 99 and stays plain, 99.6 rounds to 100 and becomes 1E+02. Very small values turn
    /// scientific too.
    /// </summary>
    [Theory]
    [InlineData(1234.5f, true, "1,234.50")]
    [InlineData(0.333333f, true, "0.33")]
    [InlineData(12.345f, false, "12")]
    [InlineData(0.333333f, false, "0.33")]
    [InlineData(99.4f, false, "99")]
    [InlineData(123f, false, "1.2E+02")]   // two significant digits reach 100: scientific
    [InlineData(99.6f, false, "1E+02")]
    [InlineData(0.000001f, false, "1E-06")]
    public void Fractions_take_two_decimals_grouped_or_two_significant_digits(float value, bool separate, string expected)
    {
        _digits.SeparateEach3Digits = separate;
        _digits.SetFloat(value);
        Assert.Equal(expected, _label.Content);
    }

    [Fact]
    public void The_culture_s_own_separators_are_used_and_without_one_set_the_current_culture_is()
    {
        _digits.Culture = Continental();
        _digits.SeparateEach3Digits = true;
        _digits.SetFloat(1234.5f);
        Assert.Equal("1.234,50", _label.Content);

        // The current culture outlives this test on its thread, so it is put back in the finally
        // block even when a check fails.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = Continental();
            // Null clears the override; reading the property afterwards gives the culture in
            // effect, not null.
            _digits.Culture = null;
            Assert.Equal(".", _digits.Culture.NumberFormat.NumberGroupSeparator);
            _digits.SetLong(7654321);
            Assert.Equal("7.654.321", _label.Content);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Without_a_culture_set_and_the_process_left_invariant_figures_follow_the_player_s_locale()
    {
        // A precondition: the player's locale is used only while the current culture is the
        // invariant one, as the test above shows for another culture.
        Assert.Same(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);
        _digits.Culture = null;
        Assert.Same(PlayerLocale.Culture, _digits.Culture);
        _digits.SeparateEach3Digits = true;
        _digits.SetLong(1234567);
        // The locale differs between machines, so the expected text is formatted with it here and
        // not written out.
        Assert.Equal(1234567L.ToString("N0", PlayerLocale.Culture), _label.Content);
    }

    [Fact]
    public void A_separator_change_shows_with_the_next_figure_only()
    {
        _digits.SetLong(1234567);
        _digits.SeparateEach3Digits = true;
        Assert.Equal("1234567", _label.Content);
        // Setting the same value again is enough to have the label rewritten with the separators.
        _digits.SetLong(1234567);
        Assert.Equal("1,234,567", _label.Content);
    }

    [Fact]
    public void A_display_draws_through_its_text_figures_as_they_run()
    {
        var number = _digits.SceneObject.AddComponent<BrinNumber>();
        number.Digits = _digits;
        number.SeparateEach3Digits = true;
        number.Number = 1_000_000;
        _ui.Host.Tick();
        // The first step is taken in the start frame: 1,000,000 / 8. The label already holds it,
        // not the target that start-up wrote just before.
        Assert.Equal("125,000", _label.Content);
        Assert.True(number.SeparateEach3Digits);
        Assert.True(_ui.Host.RunUntil(() => number.CurrentNumber == 1_000_000, 300));
        _ui.Host.Tick();
        Assert.Contains("1,000,000", _ui.Host.Renderer.Texts());
    }
}
