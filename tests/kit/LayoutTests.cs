/*
 * Checks the repository's folders on disk against two rules, starting from the path
 * Repository.Root returns. One test cuts the layout section out of the README, collects the folder
 * names quoted there and looks each one up. The other reads C# sources line by line and uses their
 * namespace declarations to decide where screens live.
 */
using System.Text.RegularExpressions;
using FusionTubes.Testing;

namespace Brindle.Tests;

/// <summary>The repository's layout as the README describes it, checked against the folders that are there.</summary>
public sealed partial class LayoutTests
{
    /// <summary>
    /// Group 1 holds the path without its backquotes, so `kit/screens/` yields kit/screens/. A
    /// top-level folder missing from this list goes unchecked.
    /// </summary>
    [GeneratedRegex(@"`((?:engine|foundation|kit|game|content|tests|bench|tools|docs)(?:/[\w./-]*)?)`")]
    private static partial Regex FolderName();

    [Fact]
    public void Every_folder_the_readme_layout_names_exists()
    {
        string root = Repository.Root();
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        int layout = readme.IndexOf("## Layout", StringComparison.Ordinal);
        Assert.True(layout >= 0, "the README has no layout section");
        // The space after the two hashes keeps "###" subheadings inside the section; when no later
        // heading exists the slice runs to the end.
        int end = readme.IndexOf("\n## ", layout + 1, StringComparison.Ordinal);
        var section = readme[layout..(end < 0 ? readme.Length : end)];
        var named = FolderName().Matches(section).Select(m => m.Groups[1].Value.TrimEnd('/')).Distinct().ToList();
        // Without a known name here, a pattern that matched nothing would leave the missing list
        // empty and pass.
        Assert.Contains("kit/screens", named);
        var missing = named.Where(p => !Directory.Exists(Path.Combine(root, p)) && !File.Exists(Path.Combine(root, p))).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_game_screens_live_in_kit_screens_and_nowhere_else()
    {
        string root = Repository.Root();
        // The screens of the game, and the settings screen and text window in the namespaces their design gives them.
        string[] screenNamespaces = ["namespace App.GameScene.UI;", "namespace App.Libs.Settings;", "namespace App.Libs.CommonTextWindows;"];
        // The whole trimmed line must match, so a using directive or a longer namespace does not
        // count.
        bool DeclaresScreens(string file) => File.ReadLines(file).Any(l => screenNamespaces.Contains(l.Trim(), StringComparer.Ordinal));
        var inScreens = Directory.GetFiles(Path.Combine(root, "kit", "screens"), "*.cs", SearchOption.AllDirectories);
        Assert.Contains(inScreens, f => Path.GetFileName(f) == "SettingController.cs");
        Assert.Contains(inScreens, f => Path.GetFileName(f) == "CommonTextWindow.cs");
        Assert.Contains(inScreens, f => Path.GetFileName(f) == "HeaderView.cs");
        Assert.All(inScreens, f => Assert.True(DeclaresScreens(f), $"{f} is in kit/screens but not a screen of the game"));
        var elsewhere = Directory.GetFiles(Path.Combine(root, "game"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal) && DeclaresScreens(f));
        Assert.Empty(elsewhere);
    }
}
