/*
 * Checks when waiting game code resumes on the frame loop, both async routines and iterator
 * routines owned by a component. A test starts a routine, which runs at once up to its first wait,
 * and lets go of it with Forget. It then steps the inherited Host and compares the frame numbers
 * or counters the routine noted. A frame lasts 0.02 s of unscaled time, so the expected frame
 * counts can be worked out from the delays. Launcher and Stepper are small components that carry
 * the routines of the last tests.
 */
using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Routines;
using Engine.SceneGraph;

namespace Engine.Tests.Core;

public sealed class RoutineTests : RunningWorld
{
    [Fact]
    public void Next_frame_resumes_exactly_once_per_frame()
    {
        var frames = new List<int>();
        // The call below runs straight to the first NextFrame and notes frame 1; the three resumes
        // note 2, 3 and 4. Two resumes in one frame would repeat a number.
        async Task Loop()
        {
            for (int i = 0; i < 3; i++)
            {
                frames.Add(Host.World.Time.FrameCount);
                await Host.World.Routines.NextFrame();
            }
            frames.Add(Host.World.Time.FrameCount);
        }
        Host.Tick();
        Loop().Forget();
        Host.RunFrames(5);
        Assert.Equal([1, 2, 3, 4], frames);
    }

    [Theory]
    [InlineData(1f, 50, 3)]    // 0.02 s frames: 0.06 s is the first time past 50 ms
    [InlineData(0.5f, 50, 5)]  // half speed: 0.01 s of game time per frame
    [InlineData(2f, 100, 3)]
    [InlineData(0f, 20, -1)]   // paused: never
    public void Scaled_delays_follow_the_time_scale(float scale, int milliseconds, int expectedFrames)
    {
        Host.World.Time.TimeScale = scale;
        int start = Host.World.Time.FrameCount;
        // Stays -1 if the wait has not ended within the 20 frames, as the paused case expects. At
        // double speed a frame is worth 0.04 s, so 100 ms is first passed at 0.12 s, on the third.
        int resumedAt = -1;
        async Task Wait()
        {
            await Host.World.Routines.Delay(milliseconds);
            resumedAt = Host.World.Time.FrameCount - start;
        }
        Wait().Forget();
        Host.RunFrames(20);
        Assert.Equal(expectedFrames, resumedAt);
    }

    [Fact]
    public void Unscaled_delay_ignores_the_time_scale()
    {
        Host.World.Time.TimeScale = 0f;
        bool done = false;
        async Task Wait() { await Host.World.Routines.Delay(100, unscaled: true); done = true; }
        Wait().Forget();
        // Four frames make 0.08 s, short of the 100 ms; the fifth reaches it.
        Host.RunFrames(4);
        Assert.False(done);
        Host.RunFrames(1);
        Assert.True(done);
    }

    [Fact]
    public void Wait_until_checks_once_per_frame_and_cancellation_ends_the_routine_quietly()
    {
        int checks = 0;
        bool flag = false, finished = false;
        var cts = new CancellationTokenSource();
        async Task Wait()
        {
            await Host.World.Routines.WaitUntil(() => { checks++; return flag; });
            await Host.World.Routines.NextFrame(cts.Token);
            await Host.World.Routines.Delay(10_000, token: cts.Token);
            finished = true;
        }
        Wait().Forget();
        Host.RunFrames(3);
        Assert.Equal(4, checks); // once at the await, then once per frame
        flag = true;
        // The first of these frames finds the flag set and the second ends the NextFrame, so the
        // cancel meets the ten-second Delay.
        Host.RunFrames(2);
        cts.Cancel();
        Host.RunFrames(2);
        Assert.False(finished);
        Assert.Equal(0, Host.World.Routines.PendingWaits);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_error_in_a_forgotten_routine_is_logged_and_ends_only_that_routine()
    {
        int other = 0;
        // The throw comes after a wait, so it happens during a later frame and not in the call
        // that started the routine.
        async Task Bad() { await Host.World.Routines.NextFrame(); throw new InvalidOperationException("broken move"); }
        async Task Good() { for (int i = 0; i < 5; i++) { await Host.World.Routines.NextFrame(); other++; } }
        Bad().Forget();
        Good().Forget();
        Host.RunFrames(6);
        Assert.Equal(5, other);
        Assert.Single(Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken move"));
    }

    [Fact]
    public void Awaiting_work_from_another_thread_resumes_on_the_frame_loop()
    {
        int loopThread = Environment.CurrentManagedThreadId;
        var resumedOn = new List<int>();
        bool done = false;
        async Task Routine()
        {
            await Task.Run(() => Thread.Sleep(5));
            resumedOn.Add(Environment.CurrentManagedThreadId);
            await Task.Delay(1);
            resumedOn.Add(Environment.CurrentManagedThreadId);
            done = true;
        }
        // Started from a component so that the awaits are reached inside a frame: awaiting a plain
        // Task goes back to the context that was current at the await.
        new SceneObject("launcher").AddComponent<Launcher>().Body = Routine;
        // The sleep gives the pool thread and the timer real time to finish, which simulated
        // frames do not.
        Assert.True(Host.RunUntil(() => { Thread.Sleep(1); return done; }, 5000));
        Assert.Equal([loopThread, loopThread], resumedOn);
    }

    private sealed class Launcher : Component
    {
        /// <summary>
        /// Must be set before Start runs; the test assigns it right after AddComponent.
        /// </summary>
        public Func<Task>? Body;
        protected internal override void Start() => Body!().Forget();
    }

    private sealed class Stepper : Component
    {
        public readonly List<int> Steps = [];
        public IEnumerator Body()
        {
            // Ten steps are more than the test has frames for, so a shorter list shows that the
            // routine was stopped and did not run out.
            for (int i = 0; i < 10; i++)
            {
                Steps.Add(World.Time.FrameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void Component_routines_step_once_per_frame_and_stop_with_their_object()
    {
        var obj = new SceneObject("r");
        var s = obj.AddComponent<Stepper>();
        Host.Tick();
        var routine = s.StartRoutine(s.Body());
        Assert.Equal([1], s.Steps); // the first step runs at once
        Host.RunFrames(2);
        obj.Destroy();
        Host.RunFrames(3);
        Assert.Equal([1, 2, 3, 4], s.Steps); // destroy happens at the end of frame 4, after its routine step
        Assert.False(routine.IsRunning);
    }
}
