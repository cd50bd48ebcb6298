namespace App.Tests.Boot;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_its_property()
    {
        var line = CommandLine.Parse(["--gallery", "--screenshot", "a.png", "--frames", "30", "--bench-frames", "500",
            "--content", "c", "--data-dir", "d"]);
        Assert.Null(line.Error);
        Assert.True(line.Gallery);
        Assert.Equal(("a.png", 30, 500, "c", "d"), (line.ScreenshotPath, line.Frames, line.BenchFrames, line.ContentDirectory, line.DataDirectory));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--bench-frames", "1.5")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--frames", "3")]
    [InlineData("--content")]
    [InlineData("--fullscreen")]
    [InlineData("--bench-frames", "100", "--bench-scene")]
    [InlineData("--bench-frames", "100", "--bench-scene", "stage")]
    [InlineData("--bench-scene", "game")]
    [InlineData("--bench-moves")]
    [InlineData("--bench-frames", "100", "--bench-moves")]
    [InlineData("--bench-frames", "100", "--bench-scene", "gallery", "--bench-moves")]
    [InlineData("--bench-frames", "100", "--stage", "4")]
    [InlineData("--bench-frames", "100", "--bench-scene", "game", "--stage", "0")]
    [InlineData("--bench-frames", "100", "--bench-scene", "game", "--moves", "1-0")]
    [InlineData("--headless", "--stage", "1", "--bench-frames", "100", "--bench-scene", "game")]
    public void Bad_arguments_are_an_error(params string[] args) => Assert.NotNull(CommandLine.Parse(args).Error);

    [Theory]
    [InlineData(new[] { "--bench-frames", "500" }, "Gallery", 30, false)]
    [InlineData(new[] { "--bench-frames", "500", "--bench-scene", "gallery" }, "Gallery", 30, false)]
    [InlineData(new[] { "--bench-frames", "500", "--bench-scene", "game" }, "Game", 30, false)]
    [InlineData(new[] { "--bench-frames", "500", "--bench-scene", "game", "--stage", "7", "--bench-moves" }, "Game", 7, true)]
    [InlineData(new[] { "--bench-moves", "--stage", "12", "--bench-scene", "game", "--bench-frames", "500" }, "Game", 12, true)]
    public void The_benchmark_runs_the_gallery_by_default_or_the_game_on_stage_30_unless_told(string[] args, string scene, int stage, bool moves)
    {
        var line = CommandLine.Parse(args);
        Assert.Null(line.Error);
        Assert.Equal((500, scene, stage, moves), (line.BenchFrames, line.BenchScene.ToString(), line.BenchStage, line.BenchMoves));
    }

    [Fact]
    public void The_usage_names_every_benchmark_option()
    {
        foreach (var option in (string[])["--bench-frames", "--bench-scene", "--bench-moves", "--stage"])
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void No_arguments_is_a_plain_windowed_run()
    {
        var line = CommandLine.Parse([]);
        Assert.Null(line.Error);
        Assert.Equal((null, 0, 0), (line.ScreenshotPath, line.Frames, line.BenchFrames));
    }
}
