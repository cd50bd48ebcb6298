/*
 * Checks when the world reports itself idle, what keeps it awake, and what wakes it again. Nearly
 * all tests first run enough quiet frames through Settle, then start something and look at the
 * idle state, its reasons or the seconds to the next due wait. Small nested components and
 * coroutines supply one kind of activity each. PassIdleTime stands in for time slept without
 * frames, and a tick must follow it before anything due can run.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>When the frame loop may stop: nothing moves, nothing waits frame by frame, the picture stays.</summary>
public sealed class IdleWatchTests : RunningWorld
{
    /// <summary>
    /// The base constructor has already created and started the host, so its world can be used
    /// here.
    /// </summary>
    public IdleWatchTests() => Host.World.Idle.Enabled = true;

    private IdleWatch Idle => Host.World.Idle;

    private sealed class ClockReader : Component
    {
        public double Until;
        protected internal override void Update()
        {
            // A wait written as a poll of the clock: it needs every frame until then.
            if (World.Time.Time < Until) return;
        }
    }

    /// <summary>
    /// Inside this class the name hides the Counter that the other tests share, which only counts
    /// its updates.
    /// </summary>
    private sealed class Counter : Component
    {
        public Text? Label;
        public int Left;
        protected internal override void Update()
        {
            // Changes what is drawn each frame without looking at the clock, until it is done.
            if (Left > 0 && Label is not null) Label.Content = (--Left).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Reads input but never the clock and changes nothing drawn, so on its own it must not keep
    /// the world awake.
    /// </summary>
    private sealed class KeyPoller : Component
    {
        public int Presses;
        protected internal override void Update()
        {
            if (World.Input.WasKeyPressed(Key.Space)) Presses++;
        }
    }

    private static IEnumerator FrameByFrame(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    /// <summary>
    /// Never ends, yet asks only to go on in the next frame that runs anyway, unlike a yielded
    /// null, which demands a frame.
    /// </summary>
    private static IEnumerator PollingForever()
    {
        while (true) yield return Routine.NextFrameWhenAwake;
    }

    /// <summary>
    /// One frame more than the quiet count, which leaves room for a first frame that still carries
    /// activity from the setup.
    /// </summary>
    private void Settle() => Host.RunFrames(IdleWatch.QuietFramesToIdle + 1);

    /// <summary>Each case starts one thing in a quiet world; the frame after it must not be idle, and it names why.</summary>
    public static TheoryData<string, FrameActivity> Movers => new()
    {
        { "tween", FrameActivity.Tweens },
        { "routine", FrameActivity.Routines },
        { "next frame", FrameActivity.FrameWaits },
        { "condition", FrameActivity.FrameWaits },
        { "clock", FrameActivity.Clock },
        { "drawing", FrameActivity.Drawing },
        { "particles", FrameActivity.Effects },
        { "key", FrameActivity.Input },
        { "pointer move", FrameActivity.Input },
        { "keep awake", FrameActivity.KeptAwake },
    };

    [Theory]
    [MemberData(nameof(Movers))]
    public void What_moves_or_waits_frame_by_frame_keeps_the_world_awake(string what, FrameActivity expected)
    {
        // The world has to be idle beforehand, or the reason found after the tick could be left
        // over from the setup.
        Settle();
        Assert.True(Idle.IsIdle, Idle.Activity.ToString());
        var world = Host.World;
        var obj = new SceneObject("thing");
        switch (what)
        {
            case "tween": world.Tweens.MoveY(obj.Transform, 5f, 1f); break;
            case "routine": world.Routines.Start(FrameByFrame(30)); break;
            // An async method runs at once up to its first incomplete await, so the wait is
            // already registered when the tick below comes.
            case "next frame": Loop(() => world.Routines.NextFrame()).Forget(); break;
            case "condition": Loop(() => world.Routines.WaitUntil(() => false)).Forget(); break;
            // The limit lies far beyond the test's clock, so the component is still waiting when
            // its update reads the time.
            case "clock": obj.AddComponent<ClockReader>().Until = 1e9; break;
            case "drawing":
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<Canvas>();
                var label = new SceneObject("Label", canvas.Transform).AddComponent<Text>();
                var counter = obj.AddComponent<Counter>();
                counter.Label = label;
                // More than the single frame looked at, so the label is certain to change in it.
                counter.Left = 30;
                break;
            case "particles":
                var effect = obj.AddComponent<ParticleEffect>();
                effect.Settings.Lifetime = 5f;
                effect.Play();
                break;
            // Queued input is taken up by the tick below, so its activity falls in the frame being
            // checked.
            case "key": Host.Input.Enqueue(i => i.PressKey(Key.Space)); break;
            case "pointer move": Host.Input.Enqueue(i => i.SetPointerPosition(new Vector2(40, 40))); break;
            case "keep awake": obj.AddComponent<AwakeKeeper>(); break;
        }
        Host.Tick();

        Assert.False(Idle.IsIdle);
        // HasFlag is used because other reasons may be set in the same frame; only the expected
        // one has to be there.
        Assert.True(Idle.Activity.HasFlag(expected), $"{what}: {Idle.Activity}");
    }

    /// <summary>
    /// Runs a given action from within a frame, which matters where an await must continue on the
    /// frame loop.
    /// </summary>
    private sealed class OnStart : Component
    {
        public Action? Run;
        protected internal override void Start() => Run?.Invoke();
    }

    private sealed class AwakeKeeper : Component
    {
        protected internal override void Update() => World.Idle.KeepAwake();
    }

    private static async Task Loop(Func<FrameAwaitable> wait)
    {
        while (true) await wait();
    }

    [Fact]
    public void Pollers_of_input_and_loops_that_only_wait_for_a_running_frame_let_the_world_idle_and_still_see_the_input()
    {
        var poller = new SceneObject("poller").AddComponent<KeyPoller>();
        Host.World.Routines.Start(PollingForever());
        int passes = 0;
        async Task Poll()
        {
            while (true)
            {
                // Counted before the wait, so the first pass happens during the call to Poll
                // itself, before any frame.
                passes++;
                await Host.World.Routines.NextFrameWhenAwake();
            }
        }
        Poll().Forget();
        Settle();
        Assert.True(Idle.IsIdle, Idle.Activity.ToString());

        Host.PressKey(Key.Space);
        // No tick stands between the key press and this check, yet the poller has counted it:
        // PressKey runs a frame itself.
        Assert.False(Idle.IsIdle);
        Assert.Equal(1, poller.Presses);
        Settle();
        Assert.True(Idle.IsIdle, Idle.Activity.ToString());
        Assert.True(passes > 3); // they ran in every frame that did run
    }

    [Theory]
    [InlineData(1f, false, 2.0)]
    [InlineData(0.5f, false, 4.0)] // half speed: the scaled delay takes twice the real time
    [InlineData(0f, false, null)]  // paused: never due
    [InlineData(0f, true, 2.0)]    // unscaled: the time scale does not matter
    public void A_delay_lets_the_world_idle_until_it_comes_due_in_real_seconds(float scale, bool unscaled, double? due)
    {
        // Set before the delay starts. The delay is 2000 milliseconds, so at half speed it needs 4
        // real seconds, and at zero a scaled delay never comes due.
        Host.World.Time.TimeScale = scale;
        bool resumed = false;
        async Task Wait()
        {
            await Host.World.Routines.Delay(2000, unscaled);
            resumed = true;
        }
        Wait().Forget();
        Settle();

        Assert.True(Idle.IsIdle, Idle.Activity.ToString());
        if (due is null)
        {
            Assert.Null(Idle.SecondsToNextDue);
            return;
        }
        // The frames run so far already took their share of the wait.
        Assert.Equal(due.Value - (IdleWatch.QuietFramesToIdle + 1) * Host.FrameSeconds * (unscaled ? 1 : scale) / (unscaled ? 1 : scale), Idle.SecondsToNextDue!.Value, 3);
        // The value is in real seconds, so passing exactly that much brings the delay due at any
        // time scale. Only the tick then resumes the waiting method.
        Host.World.PassIdleTime(Idle.SecondsToNextDue!.Value);
        Host.Tick();
        Assert.True(resumed);
    }

    [Fact]
    public void A_timer_of_the_time_provider_is_due_when_it_fires()
    {
        bool fired = false;
        // The infinite period makes the timer fire once only.
        using var timer = Host.World.TimeProvider.CreateTimer(_ => fired = true, null, TimeSpan.FromSeconds(3), Timeout.InfiniteTimeSpan);
        Settle();
        Assert.True(Idle.IsIdle);
        // Settling has already used up a little of the three seconds, hence a range and not an
        // exact value.
        Assert.InRange(Idle.SecondsToNextDue!.Value, 2.9, 3.0);

        Host.World.PassIdleTime(Idle.SecondsToNextDue.Value);
        Host.Tick();
        Assert.True(fired);
    }

    [Fact]
    public void Work_done_on_another_thread_wakes_the_sleeping_loop()
    {
        int wakes = 0;
        // The event can be raised on another thread, so the count is raised atomically and read
        // with Volatile below.
        Idle.WakeRequested += () => Interlocked.Increment(ref wakes);
        Settle();
        // Holds back both pieces of background work, so the world can be seen idle while they are
        // still pending.
        var gate = new TaskCompletionSource();
        Idle.WakeWhenDone(Task.Run(() => gate.Task));
        string? answer = null;
        async Task Await()
        {
            answer = await Task.Run(async () =>
            {
                await gate.Task;
                return "posted back";
            });
        }
        // Started on the frame loop, so the continuation is posted back to it.
        new SceneObject("awaiter").AddComponent<OnStart>().Run = () => Await().Forget();
        // This frame runs Start and with it the await; the frames after it let the world go quiet
        // again.
        Host.Tick();
        Settle();
        Assert.True(Idle.IsIdle, Idle.Activity.ToString());

        gate.SetResult();
        // Two wakes are awaited because the gate releases two pieces of work: the watched task and
        // the awaited answer. They finish on other threads, so the test polls for up to five
        // seconds instead of checking at once.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref wakes) >= 2 && Idle.WakePending, 5000));
        Host.Tick();
        Assert.Equal("posted back", answer);
        Assert.False(Idle.IsIdle); // the continuation ran this frame: one more look follows
    }

    [Fact]
    public void The_clock_read_by_the_engine_itself_does_not_count_and_idle_time_passes_on_every_clock_but_the_frame()
    {
        // A tween needs the clock to move. Once it has ended, the engine's own reading of time
        // must not keep the world awake.
        Host.World.Tweens.MoveY(new SceneObject("t").Transform, 1f, 0.1f);
        Host.RunFrames(10);
        Settle();
        Assert.True(Idle.IsIdle, Idle.Activity.ToString());

        var time = Host.World.Time;
        time.TimeScale = 0.5f;
        var (scaled, unscaled, real, frames) = (time.Time, time.UnscaledTime, time.RealTime, time.FrameCount);
        Host.World.PassIdleTime(10);
        // At half speed, ten idle seconds add 5 to the scaled clock and 10 to the unscaled and
        // real ones, and the frame count stays as it was.
        Assert.Equal((scaled + 5, unscaled + 10, real + 10, frames), (time.Time, time.UnscaledTime, time.RealTime, time.FrameCount));

        Host.Tick(realSeconds: 0.5); // a stalled frame: game time takes its capped step, real time all of it
        Assert.Equal(Host.FrameSeconds * 0.5f, time.DeltaTime, 5);
        Assert.Equal(real + 10.5, time.RealTime, 5);

        Host.Tick(realSeconds: 0.002); // run early behind the curtain: a whole step of game time, real time what passed
        // Both ticks advanced the unscaled clock by one whole step each, although one was given
        // 0.5 real seconds and the other 0.002.
        Assert.Equal((Host.FrameSeconds * 0.5f, unscaled + 10 + 2 * Host.FrameSeconds), (time.DeltaTime, time.UnscaledTime));
        // Real time adds up what was actually passed in: 10 idle, then 0.5 and 0.002.
        Assert.Equal(real + 10.502, time.RealTime, 5);
    }
}
