using Engine.Rendering;
using FusionTubes.Testing;

namespace Engine.Desktop.Tests;

/// <summary>Japanese text without a face that covers Japanese: drawn in the fallback face, and said once.</summary>
public sealed class JapaneseFaceTests
{
    private static DrawCommand Japanese(string text) => new() { Kind = DrawKind.Text, Text = text, Face = FontFace.Japanese };

    [Fact]
    public void Without_a_japanese_face_the_first_japanese_text_gives_one_warning()
    {
        var warnings = new List<string>();
        // A machine whose fontconfig finds no face at all: every slot falls back to the built-in font.
        using var fonts = new FontLibrary(_ => null) { Warning = warnings.Add };
        fonts.Prepare([Japanese("時間スケール")]);
        fonts.Prepare([Japanese("背景色"), Japanese("変更")]);
        Assert.Single(warnings);
        Assert.Contains("Japanese", warnings[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Latin_text_alone_never_asks_about_japanese()
    {
        var warnings = new List<string>();
        using var fonts = new FontLibrary(_ => null) { Warning = warnings.Add };
        fonts.Prepare([new DrawCommand { Kind = DrawKind.Text, Text = "Debug", Face = FontFace.Sans }]);
        Assert.Empty(warnings);
    }

    [SkippableFact]
    public void A_language_pattern_keeps_only_a_face_that_covers_the_language()
    {
        var found = FontLocator.FindCovering("sans:lang=ja");
        var any = FontLocator.Find("sans:lang=ja");
        Requirement.Need(any is not null, "fontconfig finds no face here, so the Japanese face check cannot run");
        // With a CJK face installed (CI installs one) the answer stands; a Latin-only face would be dropped.
        Requirement.Need(found is not null, "no installed face covers Japanese here (install fonts-noto-cjk)");
        Assert.Equal(any, found);
        Assert.Null(FontLocator.FindCovering("sans:lang=zz-none"));
    }
}
