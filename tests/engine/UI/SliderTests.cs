/*
 * Checks that a slider keeps its value in range, mirrors it in the anchors of its fill and handle,
 * and reports changes through OnValueChanged. Build assembles the slider and records each reported
 * value in a list, so tests can tell a silent change from an announced one. Values are set either
 * directly or by pointer input, which takes effect when the host ticks.
 */
using System.Numerics;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SliderTests
{
    /// <summary>
    /// The slider covers x 100 to 300, so a pointer at x stands for (x - 100) / 200 of the range.
    /// Fill and handle are children of that area, and their anchors are fractions of its width.
    /// </summary>
    private static (Slider Slider, RectTransform Fill, RectTransform Handle, List<float> Heard) Build(InterfaceFixture ui)
    {
        var area = ui.AddImage("Slider", 100, 100, 200, 20);
        var slider = area.SceneObject.AddComponent<Slider>();
        var fill = new SceneObject("Fill", area.Transform).AddComponent<Image>().RectTransform;
        var handle = new SceneObject("Handle", area.Transform).AddComponent<Image>().RectTransform;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        return (slider, fill, handle, heard);
    }

    [Fact]
    public void SetValueWithoutNotify_moves_the_fill_and_handle_but_only_Value_raises_the_event()
    {
        using var ui = new InterfaceFixture();
        var (slider, fill, handle, heard) = Build(ui);

        slider.SetValueWithoutNotify(0.25f);
        Assert.Equal(0.25f, slider.Value);
        Assert.Empty(heard);
        Assert.Equal(0.25f, fill.AnchorMax.X);
        Assert.Equal(0.25f, handle.AnchorMin.X);

        slider.Value = 0.75f;
        // Assigning the value it already has raises nothing, so one entry is heard for two
        // assignments.
        slider.Value = 0.75f;
        Assert.Equal([0.75f], heard);
        Assert.Equal(0.75f, fill.AnchorMax.X);
    }

    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(2f, 4f, false, 3f, 3f)]
    public void The_value_is_kept_in_range_and_rounded_for_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new InterfaceFixture();
        var (slider, _, _, heard) = Build(ui);
        // Starting from 1 makes each row a real change; from 0, the row that clamps -3 to 0 would
        // raise no event.
        slider.SetValueWithoutNotify(1f);
        // Changing the limits must not raise the event, even in the row where the minimum becomes
        // 2 while the maximum is still 1 and the value lies below it.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal([expected], heard);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_from_the_pointer()
    {
        using var ui = new InterfaceFixture();
        var (slider, _, _, heard) = Build(ui);

        // (150 - 100) / 200 = 0.25, set by the press alone, before any movement.
        ui.Host.PointerDown(new Vector2(150, 110));
        ui.Host.Tick();
        Assert.Equal(0.25f, slider.Value, 4);

        ui.MovePointer(new Vector2(250, 112));
        ui.Host.Tick();
        // Past the right end at 300 the drag still belongs to the slider, and the value stops at
        // 1.
        ui.MovePointer(new Vector2(400, 112));
        ui.Host.Tick();
        ui.Host.PointerUp(new Vector2(400, 112));
        ui.Host.Tick();

        Assert.Equal(1f, slider.Value);
        // One event each for the press and the two moves; the release at the same spot changes
        // nothing and adds none.
        Assert.Equal(3, heard.Count);
        Assert.Equal(0.75f, heard[1], 4);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        using var ui = new InterfaceFixture();
        var (slider, _, _, heard) = Build(ui);
        slider.Interactable = false;

        // This tap would set 0.75 on an interactable slider.
        ui.Host.Tap(new Vector2(250, 110));
        ui.Host.Tick();

        Assert.Equal(0f, slider.Value);
        Assert.Empty(heard);
    }
}
