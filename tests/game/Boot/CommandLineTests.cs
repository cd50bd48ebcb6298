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
    public void Bad_arguments_are_an_error(params string[] args) => Assert.NotNull(CommandLine.Parse(args).Error);

    [Fact]
    public void No_arguments_is_a_plain_windowed_run()
    {
        var line = CommandLine.Parse([]);
        Assert.Null(line.Error);
        Assert.Equal((null, 0, 0), (line.ScreenshotPath, line.Frames, line.BenchFrames));
    }
}
