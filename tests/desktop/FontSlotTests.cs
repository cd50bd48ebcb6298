using FusionTubes.Testing;

namespace Engine.Desktop.Tests;

/// <summary>
/// Measuring with the installed fonts: rasterising needs no window, only building the atlas does.
/// A machine without the fonts skips these tests; CI installs them.
/// </summary>
public sealed class FontSlotTests
{
    private static FontSlot Open(string pattern, bool preloadAscii)
    {
        var slot = new FontSlot(pattern, preloadAscii, FontLocator.Find);
        if (slot.HasFace) return slot;
        // Disposed here because the caller never receives a slot without a face.
        slot.Dispose();
        Requirement.Need(false, $"no installed font serves \"{pattern}\"");
        return slot;
    }

    [SkippableFact]
    public void New_characters_are_rasterised_once_when_measured_and_the_atlas_waits_for_drawing()
    {
        using var slot = Open("sans:lang=ja", preloadAscii: false);

        float whole = slot.Measure("背景色", 64);
        Assert.Equal(3, slot.GlyphCount);
        float parts = slot.Measure("背景", 64) + slot.Measure("色", 64);
        // Another order and size adds no glyphs, so the count of three does not depend on the size
        // asked for.
        slot.Measure("色背景", 32);

        Assert.Equal(3, slot.GlyphCount);
        Assert.Equal(0, slot.AtlasBuilds);
        Assert.True(whole > 0);
        // The parts add up to the whole, so nothing is added between neighbouring characters.
        Assert.Equal(whole, parts, 3);
        Assert.Equal(whole / 2, slot.Measure("背景色", 32), 3);
    }

    [SkippableFact]
    public void A_latin_face_has_printable_ascii_before_any_text_asks()
    {
        using var slot = Open("sans", preloadAscii: true);

        float word = slot.Measure("Tubes", 64);

        // Codes 32 to 126 make 95 glyphs; "é" lies outside them and becomes the 96th.
        Assert.Equal(126 - 32 + 1, slot.GlyphCount);
        Assert.True(slot.Measure("Tubes!", 64) > word);
        slot.Measure("é", 64);
        Assert.Equal(126 - 32 + 2, slot.GlyphCount);
    }

    [SkippableFact]
    public void The_blanks_that_group_digits_take_their_widths()
    {
        using var slot = Open("sans", preloadAscii: true);
        float digits = slot.Measure("12", 64), space = slot.Measure(" ", 64);

        Assert.Equal(space, slot.Measure("1\u00A02", 64) - digits, 3);           // no-break space: a space
        Assert.Equal(slot.Measure("0", 64), slot.Measure("\u2007", 64), 3);       // figure space: a digit
        float narrow = slot.Measure("1\u202F2", 64) - digits;                     // narrow no-break space
        Assert.InRange(narrow, 64 * 0.15f, space);
        Assert.Equal(narrow, slot.Measure("\u2009", 64), 3);                      // as wide as a thin space
        Assert.Equal(0, slot.Measure("\u200B", 64), 3);                           // a zero-width space stays so
    }
}
