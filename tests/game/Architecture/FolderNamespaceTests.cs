using System.Text.RegularExpressions;
using FusionTubes.Testing;

namespace App.Tests.Architecture;

/// <summary>
/// Folders tell the truth about namespaces. Where the game's design names a namespace, the folder that holds
/// it is listed here; everywhere else the namespace is the folder. A file in the wrong place, or a new folder
/// whose namespace is not its name, fails with where it is and what it declares.
/// </summary>
public sealed partial class FolderNamespaceTests
{
    // Folder (from the repository root) → the namespace its files declare. A folder not listed takes its
    // parent's namespace and its own name, capitalised (engine/core/Input → Engine.Input, kit/effects →
    // Brindle.Effects).
    private static readonly Dictionary<string, string> s_named = new(StringComparer.Ordinal)
    {
        ["engine/core"] = "Engine",
        ["engine/desktop"] = "Engine.Desktop",
        ["foundation"] = "Plinth",
        ["foundation/android"] = "Plinth.Android",
        ["foundation/csv"] = "Plinth.Parsers.Csv",
        ["foundation/extensions"] = "Plinth.Extensions",
        ["foundation/extensions/Animations"] = "Plinth.Animations",
        ["foundation/math"] = "Plinth.Libs",
        ["foundation/math/Easings"] = "Plinth.Easings",
        ["foundation/math/Extensions"] = "Plinth.Extensions",
        ["foundation/math/random"] = "Plinth.Libs",
        ["foundation/navigation"] = "Plinth.Navigators",
        ["foundation/navigation/Events"] = "Plinth.Events",
        ["foundation/sound"] = "Plinth.Sounds",
        ["foundation/sound/Impl"] = "Plinth.Sounds.Impl",
        ["kit"] = "Brindle",
        ["kit/ui"] = "Brindle.UserInterfaces",
        ["kit/video"] = "Brindle.VideoPlayers",
        ["kit/screens"] = "App.GameScene.UI",
        ["kit/screens/CommonTextWindows"] = "App.Libs.CommonTextWindows",
        ["kit/screens/Settings"] = "App.Libs.Settings",
        ["game"] = "App",
        ["game/boot"] = "App",
        ["game/boot/Controllers"] = "App.BootScene.Controllers",
        ["game/model"] = "App.GameScene.Libs",
        ["game/model/Configurations"] = "App.Configurations",
        ["game/model/Entities"] = "App.GameScene.Entities",
        ["game/model/puzzle"] = "App.GameScene.Libs",
        ["game/model/puzzle/Configurations"] = "App.Configurations",
        ["game/scene"] = "App.GameScene",
        ["game/services"] = "App.Libs",
        ["game/services/SystemConfigs"] = "App.SystemConfigs",
    };

    // Types the design places in the global namespace, wherever their folder.
    private static readonly string[] s_global = ["DebugOptions.cs"];

    private static readonly string[] s_sourceRoots = ["engine", "foundation", "kit", "game"];

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [Fact]
    public void Every_source_file_declares_the_namespace_its_folder_names()
    {
        string root = Repository.Root();
        var strays = new List<string>();
        foreach (var top in s_sourceRoots)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, top), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal)) continue;
                string folder = relative[..relative.LastIndexOf('/')];
                var declared = Namespace().Match(File.ReadAllText(file));
                string actual = declared.Success ? declared.Groups[1].Value : "(global)";
                string expected = s_global.Contains(Path.GetFileName(file)) ? "(global)" : Expected(folder);
                if (actual != expected) strays.Add($"{relative}: declares {actual}, its folder names {expected}");
            }
        }
        Assert.True(strays.Count == 0, string.Join("\n", strays));
    }

    [Theory]
    [InlineData("engine/core/Input", "Engine.Input")]
    [InlineData("game/model/puzzle/Solver", "App.GameScene.Libs.Solver")]
    [InlineData("game/scene/Libs/States", "App.GameScene.Libs.States")]
    [InlineData("kit/debug", "Brindle.Debug")]
    [InlineData("kit/ui/TapEffects", "Brindle.UserInterfaces.TapEffects")]
    public void A_folder_no_design_names_takes_its_parents_namespace_and_its_own_name(string folder, string expected) =>
        Assert.Equal(expected, Expected(folder));

    private static string Expected(string folder)
    {
        if (s_named.TryGetValue(folder, out var named)) return named;
        int slash = folder.LastIndexOf('/');
        string name = folder[(slash + 1)..];
        // Folders of the layout are lower case (kit/effects); their namespaces are not (Brindle.Effects).
        return Expected(folder[..slash]) + "." + char.ToUpperInvariant(name[0]) + name[1..];
    }
}
