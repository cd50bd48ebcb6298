/*
 * Checks how resource paths are validated, resolved to files under a root directory and read as
 * text or bytes. Every test gets a fresh scratch directory holding a content folder and, beside
 * it, an outside folder with a real file that must stay out of reach. Three outcomes are kept
 * apart: a path that is malformed or leads out of the root throws, a well-formed path to nothing
 * gives null, and the rest is found. The link tests build real symbolic links on disk, so they
 * need a system that lets the process create them.
 */
using Engine.Content;
using Engine.Tests.Storage;

namespace Engine.Tests.Content;

public sealed class ContentRootTests : IDisposable
{
    private readonly ScratchDirectory _scratch = new();
    private readonly ContentRoot _content;

    public ContentRootTests()
    {
        _scratch.WriteFile("content/StageConfigs/Stage1.json", """{"stage":1}""");
        _scratch.WriteFile("content/Confs/GameConfig.txt", "text version");
        _scratch.WriteFile("content/Confs/GameConfig.json", "json version");
        // A directory with a file's name, for the case where the full name exists but is no file.
        Directory.CreateDirectory(_scratch.Combine("content", "Folders", "Stage2.json"));
        // The file exists, so a refusal in the escape tests is not merely the result of a missing
        // target.
        _scratch.WriteFile("outside/secret.json", "not content");
        _content = new ContentRoot(_scratch.Combine("content"));
    }

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Dots are refused by their form and not by where they lead:
    /// "StageConfigs/../StageConfigs/Stage1" would stay inside the root and is refused all the
    /// same.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("..", "\"..\"")]
    [InlineData("../outside/secret", "\"..\"")]
    [InlineData("a/../..", "\"..\"")]
    [InlineData("StageConfigs/../StageConfigs/Stage1", "\"..\"")]
    [InlineData("./StageConfigs/Stage1", "\".\"")]
    [InlineData("...", "\"...\"")]
    [InlineData("StageConfigs\\Stage1", "backslash")]
    [InlineData("\\\\server\\share\\x", "backslash")]
    [InlineData("StageConfigs//Stage1", "empty segment")]
    [InlineData("StageConfigs/", "empty segment")]
    [InlineData("C:/Windows/win", "':'")]
    [InlineData("C:Stage1", "':'")]
    [InlineData("Stage\u00001", "control character")]
    public void Malformed_or_escaping_paths_are_refused_naming_the_path_and_the_reason(string path, string reasonFragment)
    {
        // Validate is static and knows no root, so the malformed path is rejected from its text
        // alone; the instance methods must reject the same path.
        var direct = Assert.Throws<ResourcePathException>(() => ContentRoot.Validate(path));
        var viaRoot = Assert.Throws<ResourcePathException>(() => _content.FindFile(path, ".json"));

        Assert.Contains(reasonFragment, direct.Reason, StringComparison.Ordinal);
        Assert.Contains($"\"{path}\"", direct.Message, StringComparison.Ordinal);
        Assert.Equal(path, viaRoot.ResourcePath);
        Assert.Throws<ResourcePathException>(() => _content.ReadText(path, ".json"));
        Assert.Throws<ResourcePathException>(() => _content.ReadBytes(path, ".json"));
    }

    [Fact]
    public void An_existing_resource_is_found_under_the_root_and_read()
    {
        string? found = _content.FindFile("StageConfigs/Stage1", ".json");

        // Resource paths use forward slashes on every platform, while the result is a full path
        // with the platform's own separators.
        Assert.Equal(Path.Combine(_content.RootDirectory, "StageConfigs", "Stage1.json"), found);
        Assert.Equal("""{"stage":1}""", _content.ReadText("StageConfigs/Stage1", ".json"));
        Assert.Equal("""{"stage":1}"""u8.ToArray(), _content.ReadBytes("StageConfigs/Stage1", ".json"));
    }

    /// <summary>
    /// In the last case no .csv file exists, so the search moves on to .json instead of giving up
    /// at the first extension.
    /// </summary>
    [Theory]
    [InlineData(new[] { ".json", ".txt" }, "json version")]
    [InlineData(new[] { ".txt", ".json" }, "text version")]
    [InlineData(new[] { ".csv", ".json" }, "json version")]
    public void Extensions_are_tried_in_the_order_given(string[] extensions, string expected)
    {
        Assert.Equal(expected, _content.ReadText("Confs/GameConfig", extensions));
    }

    [Fact]
    public void Without_extensions_the_path_is_taken_as_the_full_file_name()
    {
        _scratch.WriteFile("content/Sounds/README", "no extension");

        Assert.Equal("no extension", _content.ReadText("Sounds/README"));
        // Only Stage1.json exists, and no extension is guessed when none is given.
        Assert.Null(_content.FindFile("StageConfigs/Stage1"));
    }

    /// <summary>
    /// "Folders/Stage2" meets the directory named Stage2.json, and "StageConfigs" is a folder that
    /// has no .json file of that name.
    /// </summary>
    [Theory]
    [InlineData("StageConfigs/Stage99")]
    [InlineData("NoSuchFolder/Stage1")]
    [InlineData("Folders/Stage2")]
    [InlineData("StageConfigs")]
    public void A_well_formed_path_to_no_file_gives_null(string path)
    {
        Assert.Null(_content.FindFile(path, ".json"));
        Assert.Null(_content.ReadText(path, ".json"));
        Assert.Null(_content.ReadBytes(path, ".json"));
    }

    [Theory]
    [InlineData("json")]
    [InlineData(".")]
    [InlineData("./../../outside/secret.json")]
    [InlineData(".json/x")]
    public void A_malformed_extension_is_refused(string extension)
    {
        // The path itself is valid and exists with .json, so the extension alone causes the
        // exception. It must start with a dot, have something after it and hold no path
        // separators.
        Assert.ThrowsAny<ArgumentException>(() => _content.FindFile("StageConfigs/Stage1", extension));
    }

    [Fact]
    public void A_directory_link_leading_out_of_the_root_is_refused()
    {
        Directory.CreateSymbolicLink(_scratch.Combine("content", "Escape"), _scratch.Combine("outside"));

        var error = Assert.Throws<ResourcePathException>(() => _content.ReadText("Escape/secret", ".json"));
        Assert.Contains("symbolic link", error.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_link_with_a_relative_target_leading_out_of_the_root_is_refused()
    {
        // A relative target is resolved from the link's own folder: two steps up from
        // content/StageConfigs is the scratch directory, where "outside" lies.
        File.CreateSymbolicLink(_scratch.Combine("content", "StageConfigs", "Leak.json"), "../../outside/secret.json");

        Assert.Throws<ResourcePathException>(() => _content.FindFile("StageConfigs/Leak", ".json"));
    }

    [Fact]
    public void A_dot_dot_inside_a_link_target_is_applied_where_the_link_really_points()
    {
        // "x/y/Up" points at the root itself, so "x/y/Up/.." is really the folder above the root,
        // while reading the target as plain text would put it at "x/y", still inside.
        Directory.CreateDirectory(_scratch.Combine("content", "x", "y"));
        Directory.CreateSymbolicLink(_scratch.Combine("content", "x", "y", "Up"), _content.RootDirectory);
        File.CreateSymbolicLink(_scratch.Combine("content", "Tricky.json"), "x/y/Up/../outside/secret.json");
        // Confirms that the operating system does follow this link to the outside file; otherwise
        // the refusal below would prove nothing about the escape.
        Assert.Equal("not content", File.ReadAllText(_scratch.Combine("content", "Tricky.json")));

        Assert.Throws<ResourcePathException>(() => _content.ReadText("Tricky", ".json"));
    }

    [Fact]
    public void Links_that_stay_inside_the_root_and_a_linked_root_itself_are_allowed()
    {
        Directory.CreateSymbolicLink(_scratch.Combine("content", "Alias"), "StageConfigs");
        Directory.CreateSymbolicLink(_scratch.Combine("linked-content"), _scratch.Combine("content"));
        // The root is reached through a link here, so files that really lie in "content" must
        // still count as inside "linked-content".
        var linkedRoot = new ContentRoot(_scratch.Combine("linked-content"));

        Assert.Equal("""{"stage":1}""", _content.ReadText("Alias/Stage1", ".json"));
        Assert.Equal("""{"stage":1}""", linkedRoot.ReadText("StageConfigs/Stage1", ".json"));
        // Two links are followed in one path, the root and the Alias folder.
        Assert.Equal("""{"stage":1}""", linkedRoot.ReadText("Alias/Stage1", ".json"));
    }

    [Fact]
    public void Dangling_and_looping_links_inside_the_root_count_as_missing()
    {
        File.CreateSymbolicLink(_scratch.Combine("content", "Dangling.json"), "Nowhere.json");
        File.CreateSymbolicLink(_scratch.Combine("content", "Loop.json"), "Loop.json");
        // Ping and Pong point at each other, a loop through two directory links, unlike Loop.json,
        // which points at itself.
        Directory.CreateSymbolicLink(_scratch.Combine("content", "Ping"), "Pong");
        Directory.CreateSymbolicLink(_scratch.Combine("content", "Pong"), "Ping");

        Assert.Null(_content.FindFile("Dangling", ".json"));
        Assert.Null(_content.FindFile("Loop", ".json"));
        Assert.Null(_content.ReadText("Ping/x", ".json"));
    }

    [Fact]
    public void A_dangling_link_out_of_the_root_is_refused_like_a_live_one()
    {
        // Nothing exists at the target, but it lies outside the root, so the result is an
        // exception and not the null that a dangling link inside gives.
        File.CreateSymbolicLink(_scratch.Combine("content", "Gone.json"), _scratch.Combine("outside", "gone.json"));

        Assert.Throws<ResourcePathException>(() => _content.FindFile("Gone", ".json"));
    }

    [Fact]
    public void The_root_is_kept_as_a_normalized_full_path()
    {
        // The "StageConfigs/.." part and the trailing separator must both vanish, leaving the
        // plain content path.
        var content = new ContentRoot(_scratch.Combine("content", "StageConfigs", "..") + Path.DirectorySeparatorChar);

        Assert.Equal(_scratch.Combine("content"), content.RootDirectory);
        Assert.NotNull(content.FindFile("StageConfigs/Stage1", ".json"));
    }
}
