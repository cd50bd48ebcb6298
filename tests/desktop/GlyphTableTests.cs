/*
 * Checks the table of character advances that text is measured with, using made-up widths instead
 * of a font. Text is read by code point, so a surrogate pair is one entry, and characters without
 * an entry add no width.
 */
namespace Engine.Desktop.Tests;

public sealed class GlyphTableTests
{
    private static GlyphTable Table()
    {
        var table = new GlyphTable();
        table.Add('a', 10);
        table.Add('b', 7);
        table.Add(' ', 4);
        table.Add('背', 44);
        table.Add(0x1F600, 50); // outside the basic plane: a surrogate pair in UTF-16
        return table;
    }

    [Fact]
    public void Measure_adds_the_advances_and_takes_the_widest_line()
    {
        var table = Table();
        Assert.Equal(10 + 4 + 7 + 44, table.Measure("a b背"));
        // The lines are 7, 30 and 17 wide; the widest is the result, and the line breaks add
        // nothing.
        Assert.Equal(3 * 10, table.Measure("b\naaa\nab"));
        Assert.Equal(50 + 10, table.Measure("\U0001F600a"));
    }

    [Fact]
    public void Characters_not_in_the_table_measure_as_nothing()
    {
        Assert.Equal(10, Table().Measure("aZ色"));
    }

    [Fact]
    public void Missing_characters_are_listed_once_and_known_ones_not_at_all()
    {
        var table = Table();
        var missing = new List<int>();
        table.CollectMissing("aZZ色\n\t色b\U0001F601", missing);
        // The list follows first appearance, and the line break and tab are left out although the
        // table has no entry for them.
        Assert.Equal(['Z', '色', 0x1F601], missing);
        Assert.False(table.HasAll("ab色"));
        Assert.True(table.HasAll("ab\n背 \U0001F600"));
    }

    [Fact]
    public void A_broken_surrogate_reads_as_the_replacement_character()
    {
        var missing = new List<int>();
        // The escape takes exactly four hex digits, so the b is a letter of its own; the lone half
        // must not swallow it.
        Table().CollectMissing("a\uD83Db", missing);
        Assert.Equal([0xFFFD], missing);
    }

    [Fact]
    public void Adding_a_known_character_again_keeps_its_first_place()
    {
        var table = Table();
        int count = table.Count;
        // The second Add returns the existing index and ignores the new advance of 99.
        Assert.Equal(table.IndexOf('背'), table.Add('背', 99));
        Assert.Equal(count, table.Count);
        Assert.Equal(44, table.Measure("背"));
    }
}
