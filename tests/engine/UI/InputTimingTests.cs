/*
 * Checks that pointer handlers run in the same frame, and at the same clock time, as component
 * updates. ClockedButton records the clock on press and click and starts a tween; UpdateStarter
 * sees that click in its own Update and starts an identical tween. The tests then compare the
 * recorded times and the progress of both tweens.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Input is handled after the frame's clock has moved: handlers see the time of the frame they run in.</summary>
public sealed class InputTimingTests
{
    private static readonly Vector2 s_onButton = new(150, 150);

    /// <summary>Records the clock when pressed and clicked, and starts a tween from the click.</summary>
    private sealed class ClockedButton : Component, IPointerDownHandler, IPointerClickHandler
    {
        /// <summary>
        /// Null until the event arrives, which lets UpdateStarter tell that no click has happened
        /// yet.
        /// </summary>
        public (int Frame, double Time)? Pressed, Clicked;
        public float Value;
        public Tween? Tween;

        public void OnPointerDown(PointerEventData data) => Pressed = (World.Time.FrameCount, World.Time.Time);

        public void OnPointerClick(PointerEventData data)
        {
            Clicked = (World.Time.FrameCount, World.Time.Time);
            Tween = World.Tweens.To(() => Value, v => Value = v, 1f, 0.1f).SetEase(Ease.Linear);
        }
    }

    /// <summary>Starts the same tween from its update in the frame the button was clicked.</summary>
    private sealed class UpdateStarter : Component
    {
        public ClockedButton? Button;
        public (int Frame, double Time)? Updated;
        public float Value;
        public Tween? Tween;

        protected internal override void Update()
        {
            // Starts once, and only in the frame of the click. If handlers ran after updates, the
            // frame numbers would never match and Updated would stay null, failing the test that
            // reads it.
            if (Button?.Clicked is not { } click || Tween is not null || click.Frame != World.Time.FrameCount) return;
            Updated = (World.Time.FrameCount, World.Time.Time);
            Tween = World.Tweens.To(() => Value, v => Value = v, 1f, 0.1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void Press_and_click_handlers_see_the_frame_and_the_time_that_update_sees()
    {
        using var ui = new InterfaceFixture();
        var (_, image) = ui.AddButton("Button", 100, 100, 100, 100);
        var button = image.SceneObject.AddComponent<ClockedButton>();
        var starter = new SceneObject("Starter").AddComponent<UpdateStarter>();
        starter.Button = button;
        ui.Host.RunFrames(3);

        ui.Host.Tap(s_onButton);
        ui.Host.Tick();

        // Three frames have run, so Tap presses in frame 4 at 0.08 s and the next tick clicks in
        // frame 5 at 0.10 s.
        Assert.Equal((4, 4 * 0.02), Round(button.Pressed!.Value));
        Assert.Equal((5, 5 * 0.02), Round(button.Clicked!.Value));
        Assert.Equal(Round(starter.Updated!.Value), Round(button.Clicked!.Value));
    }

    [Fact]
    public void A_tween_started_by_a_click_moves_from_the_next_frame_in_step_with_one_started_in_update()
    {
        using var ui = new InterfaceFixture();
        var (_, image) = ui.AddButton("Button", 100, 100, 100, 100);
        var button = image.SceneObject.AddComponent<ClockedButton>();
        var starter = new SceneObject("Starter").AddComponent<UpdateStarter>();
        starter.Button = button;
        ui.Host.Tick();

        ui.Host.Tap(s_onButton);
        ui.Host.Tick();
        // The click frame itself must not advance either tween; both still hold their starting
        // value.
        Assert.Equal(0f, button.Value);
        Assert.Equal(0f, starter.Value);

        for (int frame = 1; frame <= 5; frame++)
        {
            ui.Host.Tick();
            // A linear tween over 0.1 s gains 0.02 / 0.1 = 0.2 per frame and ends on the fifth.
            // The two tweens are compared without tolerance, since both should take identical
            // steps.
            Assert.Equal(frame * 0.2f, button.Value, 4);
            Assert.Equal(starter.Value, button.Value);
        }
        Assert.True(button.Tween!.IsComplete);
        Assert.True(starter.Tween!.IsComplete);
    }

    /// <summary>
    /// Rounds away floating-point error in the clock, so that the tuples can be compared for
    /// equality.
    /// </summary>
    private static (int, double) Round((int Frame, double Time) at) => (at.Frame, Math.Round(at.Time, 6));
}
