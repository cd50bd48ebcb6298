using App.GameScene.Controllers;
using App.Libs.CommonTextWindows;
using App.Tests.Screens;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.Tests.Scene;

/// <summary>
/// Content of any length costs a frame what the screen shows of it: a 10 MB value in a stage record is
/// quoted by its start on the error screen, and a policy text of 100,000 lines or one word of 10 MB opens
/// at once and draws only the lines in the window, wherever it is scrolled.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class LongContentTests
{
    private const int TenMegabytes = 10 * 1024 * 1024;

    [Fact]
    public void A_ten_megabyte_value_in_a_stage_record_is_named_by_its_start_on_the_error_screen()
    {
        string stage = GameWorld.Specify(3, 8, [4, 2], [2]).Replace("\"ReduceToOne\"", $"\"{new string('Q', TenMegabytes)}\"", StringComparison.Ordinal);
        using var game = new GameWorld(stage);
        GameSetup.Install(game.World);
        game.Host.Start(GameSceneController.SceneName);
        game.Host.RunFrames(30);

        Assert.True(game.Ui.ErrorScreen.ActiveSelf);
        string message = game.Controller.StartupError!;
        Assert.StartsWith("Stage 1 could not be built.\n\"StageConfigs/Stage1\": GoalKind is \"QQQQ", message, StringComparison.Ordinal);
        Assert.Contains("(10,485,760 characters), which is not a GoalKind", message, StringComparison.Ordinal);
        Assert.True(message.Length < 400, $"the message is {message.Length} characters long");
        Assert.All(game.Host.LogSink.Entries, e => Assert.True(e.Message.Length < 1000, $"a log line of {e.Message.Length} characters"));
        Assert.Contains("which is not a GoalKind", string.Concat(game.Host.Renderer.Texts()), StringComparison.Ordinal);
    }

    public static TheoryData<string> LongTexts => ["100,000 lines", "one word of 10 MB"];

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void A_long_policy_opens_at_once_and_draws_only_the_lines_in_its_window_wherever_it_is_scrolled(string kind)
    {
        using var w = new SettingsWorld();
        string text = kind == "100,000 lines"
            ? string.Join('\n', Enumerable.Range(1, 100_000).Select(i => $"Line {i} of a long policy."))
            : string.Concat(Enumerable.Range(0, TenMegabytes / 26).Select(_ => "abcdefghijklmnopqrstuvwxyz"));
        File.WriteAllText(Path.Combine(w.Game.Temp.ContentDirectory, "Texts", "Policy.txt"), text);
        var window = CommonTextWindow.Create("Privacy Policy", "Texts/Policy", w.Game.Ui.SettingButton.Transform.Root());
        var body = window.ScrollView.Content!.SceneObject.GetComponent<Text>()!;
        w.Host.RunFrames(20);

        int viewLines = (int)MathF.Ceiling(window.ScrollView.SceneObject.GetComponent<RectTransform>()!.Rect.Height / (body.FontSize * TextLayout.LineSpacing)) + 1;
        var first = DrawnBy(w, body);
        Assert.InRange(first.Count, viewLines - 2, viewLines);
        Assert.StartsWith(kind == "100,000 lines" ? "Line 1 of" : "abcdefghij", first[0], StringComparison.Ordinal);

        // To the end: the frames after it lay the text out on to there, a step a frame, each drawing a window's worth at most.
        int frames = 0;
        string last = kind == "100,000 lines" ? "Line 100000 of a long policy." : "xyz";
        while (!(DrawnBy(w, body) is { Count: > 0 } lines && lines[^1].EndsWith(last, StringComparison.Ordinal) && window.ScrollView.Offset >= window.ScrollView.MaxOffset - 1) && frames++ < 2000)
        {
            w.Host.PressKey(Key.End);
            w.Host.Tick();
            Assert.InRange(DrawnBy(w, body).Count, 0, viewLines);
        }
        Assert.True(frames < 2000, "the end of the text was never drawn");
        Assert.InRange(DrawnBy(w, body).Count, viewLines - 2, viewLines);
    }

    private static List<string> DrawnBy(SettingsWorld w, Text text) =>
        [.. w.Host.Renderer.LastFrame.Items.ToArray().Where(c => ReferenceEquals(c.Source2, text)).Select(c => c.Text!)];
}
