/*
 * Pins how long values are shortened for messages, with the full length appended once something is
 * cut.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public sealed class ExcerptTests
{
    /// <summary>
    /// Ten characters at a limit of ten stay whole; the eleventh brings the cut.
    /// </summary>
    [Theory]
    [InlineData("Sideways", 60, "Sideways", "\"Sideways\"")]
    [InlineData("abcdefghij", 10, "abcdefghij", "\"abcdefghij\"")]
    [InlineData("abcdefghijk", 10, "abcdefghij… (11 characters)", "\"abcdefghij…\" (11 characters)")]
    [InlineData("", 5, "", "\"\"")]
    public void A_value_is_kept_up_to_its_length_and_cut_to_its_start_and_length_beyond(string value, int max, string excerpt, string quoted)
    {
        Assert.Equal(excerpt, Excerpt.Of(value, max));
        Assert.Equal(quoted, Excerpt.Quote(value, max));
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair_and_counts_with_separators()
    {
        // The emoji takes two UTF-16 units, at indexes 2 and 3. A limit of 3 would halve it, so
        // the cut falls back to "ab"; a limit of 4 keeps it.
        string value = "ab\U0001F600" + new string('x', 131_000);
        Assert.Equal("ab… (131,004 characters)", Excerpt.Of(value, 3));
        Assert.Equal("\"ab\U0001F600…\" (131,004 characters)", Excerpt.Quote(value, 4));
        Assert.Equal("1 character", Excerpt.Length(1));
    }
}
