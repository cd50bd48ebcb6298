using System.Numerics;
using Engine.Input;

namespace Engine.Tests.UI;

/// <summary>
/// Presses and releases that share a frame: a click shorter than a frame, two clicks in one frame, and
/// the release of one click arriving with the press of the next.
/// </summary>
public sealed class ShortClickTests
{
    private static readonly Vector2 s_onButton = new(150, 150);
    private static readonly Vector2 s_offButton = new(400, 600);

    /// <summary>
    /// Frames separated by "|"; in each, presses (P) and releases (R) on the button (b) or beside it (w),
    /// in the order they happen.
    /// </summary>
    [Theory]
    [InlineData("Pb Rb", 1, 0, 0)]
    [InlineData("Pw Rw", 0, 1, 1)]
    [InlineData("Pb Rb Pb Rb", 2, 0, 0)]
    [InlineData("Pb | Rb Pb | Rb", 2, 0, 0)]
    [InlineData("Pb Rw", 0, 0, 0)]             // the release of a press the button took stays with the interface
    [InlineData("Pw Rb", 0, 1, 0)]             // the world sees the press, the button takes the release, nobody clicks
    [InlineData("Pb Rb Pw Rw", 1, 1, 1)]       // one click for each side in the same frame
    public void Every_press_and_release_of_a_frame_counts_in_order(string script, int clicks, int worldPressFrames, int worldReleaseFrames)
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        int clicked = 0, worldPresses = 0, worldReleases = 0;
        button.OnClick.AddListener(() => clicked++);
        ui.Host.Tick();

        foreach (string frame in script.Split('|'))
        {
            foreach (string step in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var at = step[1] == 'b' ? s_onButton : s_offButton;
                ui.Host.Input.Enqueue(step[0] == 'P' ? i => i.PressPrimary(at) : i => i.ReleasePrimary(at));
            }
            ui.Host.Tick();
            if (ui.Input.PrimaryPressedInWorld) worldPresses++;
            if (ui.Input.PrimaryReleasedInWorld) worldReleases++;
        }
        ui.Host.RunFrames(2);

        Assert.Equal((clicks, worldPressFrames, worldReleaseFrames), (clicked, worldPresses, worldReleases));
        Assert.False(ui.Input.PrimaryHeld);
    }

    [Fact]
    public void The_headless_click_is_a_press_and_a_release_in_one_frame()
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        ui.Host.Tick();

        ui.Host.Click(s_onButton);
        ui.Host.Tick();

        Assert.Equal(1, clicked);
        Assert.Equal([PointerAction.Press, PointerAction.Release], ui.Input.PointerEvents.ToArray().Select(e => e.Action));
        Assert.All(ui.Input.PointerEvents.ToArray(), e => Assert.True(e.TakenByInterface));
    }

    [Fact]
    public void A_screen_opened_by_the_first_click_of_a_frame_takes_the_second()
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        var cover = ui.AddImage("Cover", 0, 0, 540, 960);
        cover.SceneObject.SetActive(false);
        int clicked = 0;
        button.OnClick.AddListener(() =>
        {
            clicked++;
            cover.SceneObject.SetActive(true);
        });
        ui.Host.Tick();

        ui.Host.Click(s_onButton);
        ui.Host.Click(s_onButton);
        ui.Host.Tick();

        Assert.Equal(1, clicked);
        Assert.Same(cover.SceneObject, ui.Dispatcher.Hovered);
    }
}
