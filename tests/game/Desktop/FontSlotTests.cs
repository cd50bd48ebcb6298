/*
 * Checks how FontSlot rasterises glyphs, measures text and reports a font it cannot open. Open
 * looks up an installed font and hands the slot to the test, which must dispose it; on null the
 * test returns without checking anything. The missing-file test passes its own locator instead, so
 * it needs no installed font.
 */
using Engine.Desktop;

namespace App.Tests.Desktop;

/// <summary>
/// Measuring with the installed fonts: rasterising needs no window, only building the atlas does.
/// CI installs the fonts; elsewhere a machine without them has nothing to measure.
/// </summary>
public sealed class FontSlotTests
{
    private static FontSlot? Open(string pattern, bool preloadAscii)
    {
        var slot = new FontSlot(pattern, preloadAscii, FontLocator.Find);
        if (slot.HasFace) return slot;
        slot.Dispose();
        // On CI a missing font fails the test instead of skipping it.
        Assert.NotEqual("true", Environment.GetEnvironmentVariable("CI"));
        Console.WriteLine($"No font for \"{pattern}\": the font test did not run.");
        return null;
    }

    [Fact]
    public void New_characters_are_rasterised_once_when_measured_and_the_atlas_waits_for_drawing()
    {
        using var slot = Open("sans:lang=ja", preloadAscii: false);
        if (slot is null) return;

        float whole = slot.Measure("背景色", 64);
        Assert.Equal(3, slot.GlyphCount);
        float parts = slot.Measure("背景", 64) + slot.Measure("色", 64);
        // The same characters in another order and size must add no glyphs, so the count stays at
        // 3.
        slot.Measure("色背景", 32);

        Assert.Equal(3, slot.GlyphCount);
        Assert.Equal(0, slot.AtlasBuilds);
        Assert.True(whole > 0);
        Assert.Equal(whole, parts, 3);
        // Widths scale with the size: 32 is half of 64.
        Assert.Equal(whole / 2, slot.Measure("背景色", 32), 3);
    }

    [Fact]
    public void A_latin_face_has_printable_ascii_before_any_text_asks()
    {
        using var slot = Open("sans", preloadAscii: true);
        if (slot is null) return;

        float word = slot.Measure("Tubes", 64);

        // Codes 32 (space) to 126 (tilde), both included: 95 glyphs. The é below lies outside and
        // makes it 96.
        Assert.Equal(126 - 32 + 1, slot.GlyphCount);
        Assert.True(slot.Measure("Tubes!", 64) > word);
        slot.Measure("é", 64);
        Assert.Equal(126 - 32 + 2, slot.GlyphCount);
    }

    [Fact]
    public void A_found_file_that_cannot_be_opened_leaves_the_built_in_font_and_says_why()
    {
        // The random name makes sure no such file exists, though the locator below reports it as
        // found.
        string missing = Path.Combine(Path.GetTempPath(), $"no-such-font-{Guid.NewGuid():N}.ttf");
        using var slot = new FontSlot("sans", preloadAscii: true, _ => new FontFile(missing, 0));

        Assert.False(slot.HasFace);
        Assert.Contains(missing, slot.Problem);
        Assert.Contains("cannot be read", slot.Problem);
    }

    [Fact]
    public void A_face_in_use_reports_no_problem()
    {
        using var slot = Open("sans", preloadAscii: true);
        if (slot is null) return;

        Assert.Null(slot.Problem);
    }
}
