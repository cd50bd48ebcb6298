/*
 * Checks the life of a tween: its eased course, its end, and what happens to callbacks and
 * awaiters when it completes, is killed or loses its target. A test makes a tween through the
 * inherited Host, steps frames of 0.02 s and reads the value or the notes left by the callbacks.
 * Durations are picked so that the frame counts fall on known points, such as the middle of a 0.2
 * s tween after five frames.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.Tweens;

namespace Engine.Tests.Core;

public sealed class TweenTests : RunningWorld
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.Default, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    public void A_tween_starts_at_its_start_passes_the_eased_middle_and_ends_exactly(Ease ease, float middle)
    {
        float value = 10f;
        Host.Tick();
        var tween = Host.World.Tweens.To(() => value, v => value = v, 20f, 0.2f).SetEase(ease);
        Assert.Equal(10f, value);
        Host.Tick(); // made this frame last time: it moves from the next frame on
        Host.RunFrames(4);
        // Five frames are 0.1 s of 0.2 s, so the ease is read at 0.5. InQuad gives 0.5 * 0.5 =
        // 0.25 and a value of 12.5; InCirc gives 1 - sqrt(1 - 0.25) = 0.1339746.
        Assert.Equal(10f + 10f * middle, value, 3);
        Host.RunFrames(5);
        // Compared without a tolerance, since the end value has to be met exactly.
        Assert.Equal(20f, value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Completion_callbacks_and_awaiters_run_once_at_the_end()
    {
        var obj = new SceneObject("ball");
        int callbacks = 0;
        bool awaited = false;
        async Task Run()
        {
            await Host.World.Tweens.MoveY(obj.Transform, 3f, 0.1f).OnComplete(() => callbacks++);
            awaited = true;
        }
        Run().Forget();
        // The tween needs five frames; the others would show a second callback.
        Host.RunFrames(10);
        Assert.Equal(1, callbacks);
        Assert.True(awaited);
        Assert.Equal(3f, obj.Transform.Position.Y);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_stops_without_error_or_completion()
    {
        var obj = new SceneObject("ball");
        bool completed = false;
        Host.World.Tweens.Move(obj.Transform, new Vector3(5, 5, 0), 0.5f).OnComplete(() => completed = true);
        Host.RunFrames(3);
        obj.Destroy();
        // Long enough for the 0.5 s tween to have completed, had it gone on.
        Host.RunFrames(40);
        Assert.False(completed);
        Assert.Equal(0, Host.World.Tweens.ActiveCount);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        float a = 0, b = 0;
        Host.Tick();
        var ta = Host.World.Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear);
        var tb = Host.World.Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        Host.RunFrames(10);
        ta.Kill();
        tb.Kill(complete: true);
        Host.RunFrames(5);
        // Ten frames are 0.2 s of 1 s. Had the kill failed, the five frames since would have
        // brought the value to 0.3.
        Assert.Equal(0.2f, a, 3);
        Assert.Equal(1f, b);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void Every_awaiter_of_a_tween_resumes_once_in_the_order_it_awaited_and_none_after_a_kill(int awaiters, bool kill)
    {
        var obj = new SceneObject("ball");
        var tween = Host.World.Tweens.MoveY(obj.Transform, 3f, 0.1f);
        var resumed = new List<int>();
        async Task Await(int n)
        {
            await tween;
            resumed.Add(n);
        }
        // Each call runs at once to its await, so the awaiters join the tween in the order 0, 1,
        // 2.
        for (int i = 0; i < awaiters; i++) Await(i).Forget();
        Host.RunFrames(2);
        // Two of the tween's five frames have passed, so the kill comes before completion.
        if (kill) tween.Kill();
        Host.RunFrames(10);
        Assert.Equal(kill ? [] : Enumerable.Range(0, awaiters).ToList(), resumed);

        // Awaited again once over: a completed tween resumes at once, a killed one never.
        Await(awaiters).Forget();
        // No frame has run since the last Await call, so its number can be here only if the await
        // went straight through.
        Assert.Equal(kill ? [] : Enumerable.Range(0, awaiters + 1).ToList(), resumed);
    }
}
