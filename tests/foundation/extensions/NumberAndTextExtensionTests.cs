/*
 * Pins down the edge cases of the number helpers Clamp, Sign, SignInt, Abs and IsDifferentSign,
 * and of the text helper ToInt. The number helpers decide by strict comparisons with zero or with
 * a bound, so NaN and both zeros fall through to the neutral result. ToInt never throws for the
 * inputs here: whatever it cannot read becomes the caller's default.
 */
using Plinth.Extensions;

namespace Plinth.Tests.Extensions;

public sealed class NumberAndTextExtensionTests
{
    /// <summary>
    /// With bounds 10 and 0, the value 5 is below the first bound and returns 10 at once, without
    /// being held to the second. NaN fails both comparisons and comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(5.0, 0.0, 10.0, 5.0)]
    [InlineData(-1.0, 0.0, 10.0, 0.0)]
    [InlineData(11.0, 0.0, 10.0, 10.0)]
    [InlineData(5.0, 10.0, 0.0, 10.0)] // bounds the wrong way round: the lower one is tested first
    [InlineData(-5.0, 10.0, 0.0, 10.0)]
    [InlineData(double.NaN, 0.0, 1.0, double.NaN)]
    [InlineData(double.PositiveInfinity, 0.0, 1.0, 1.0)]
    public void Clamp_tests_the_lower_bound_first_and_passes_NaN_through(double self, double min, double max, double expected)
    {
        Assert.Equal(expected, self.Clamp(min, max));
    }

    [Theory]
    [InlineData(-2.5f, -1)]
    [InlineData(3f, 1)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.NegativeInfinity, -1)]
    [InlineData(float.Epsilon, 1)]
    public void Sign_is_minus_one_one_or_zero_for_zeros_and_NaN(float self, int expected)
    {
        Assert.Equal(expected, self.SignInt());
        Assert.Equal((float)expected, self.Sign());
        // If Sign returned an int, the line above would still pass through implicit conversion, so
        // the type is checked by itself.
        Assert.Equal(typeof(float), self.Sign().GetType());
    }

    [Fact]
    public void Negative_zero_has_no_sign()
    {
        Assert.Equal(0, (-0f).SignInt());
        Assert.Equal(0f, (-0f).Sign());
        Assert.False((-0f).IsDifferentSign(1f));
    }

    [Theory]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NegativeInfinity, float.PositiveInfinity)]
    public void Abs_negates_only_values_below_zero(float self, float expected)
    {
        Assert.Equal(expected, self.Abs());
        Assert.True(float.IsNaN(float.NaN.Abs()));
    }

    /// <summary>
    /// Zero has no sign, so it differs from nothing: merely testing that the two signs are unequal
    /// would wrongly report 0 and 5 as different.
    /// </summary>
    [Theory]
    [InlineData(-1f, 5f, true)]
    [InlineData(5f, -1f, true)]
    [InlineData(0f, 5f, false)]
    [InlineData(-0f, -5f, false)]
    [InlineData(5f, 0f, false)]
    [InlineData(2f, 3f, false)]
    [InlineData(-2f, -3f, false)]
    [InlineData(float.NaN, 1f, false)]
    public void Different_signs_need_one_value_below_and_one_above_zero(float self, float other, bool expected)
    {
        Assert.Equal(expected, self.IsDifferentSign(other));
    }

    /// <summary>
    /// Surrounding white space and a leading sign are accepted; decimal points, group separators
    /// and hex prefixes are not. 2147483648 is one above int.MaxValue and yields the default, while
    /// -2147483648 just fits. Null works because an extension method can be called on it.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 0, 42)]
    [InlineData("\t-17\n", 0, -17)]
    [InlineData("+8", 0, 8)]
    [InlineData("4.2", 7, 7)]
    [InlineData("2147483648", 0, 0)]
    [InlineData("-2147483648", 1, int.MinValue)]
    [InlineData("1,000", 3, 3)]
    [InlineData("0x10", 5, 5)]
    [InlineData("", 9, 9)]
    [InlineData(null, 4, 4)]
    [InlineData("٣", 6, 6)] // digits of other scripts are not decimal digits here
    public void ToInt_reads_a_plain_decimal_or_gives_the_default(string? text, int defaultValue, int expected)
    {
        Assert.Equal(expected, text.ToInt(defaultValue));
    }

    [Fact]
    public void ToInt_defaults_to_zero()
    {
        Assert.Equal(0, "x".ToInt());
        Assert.Equal(12, "12".ToInt());
    }
}
