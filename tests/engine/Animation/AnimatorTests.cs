/*
 * Plays short clips on an Animator inside a ticking headless world and checks which events reach a
 * component on the same object, and in which frame. Each event names a method, which the animator
 * finds on the object's components and calls with the event's text, if it has any. The listener
 * prefixes what it hears with the frame count, so one list proves order, timing and number of
 * calls together.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using Engine.SceneGraph;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : RunningWorld
{
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = [];
        public Action? OnMark;

        /// <summary>
        /// The text is stored before OnMark runs, so a callback can count the current event among
        /// those heard.
        /// </summary>
        public void Mark(string text)
        {
            Heard.Add($"{World.Time.FrameCount}:{text}");
            OnMark?.Invoke();
        }

        /// <summary>
        /// Being private, it shows that events also reach methods that are not public.
        /// </summary>
        private void Ping() => Heard.Add($"{World.Time.FrameCount}:ping");
    }

    private (Animator Animator, Listener Listener) Animated()
    {
        var obj = new SceneObject("animated");
        var listener = obj.AddComponent<Listener>();
        return (obj.AddComponent<Animator>(), listener);
    }

    [Fact]
    public void Events_fire_once_each_as_the_play_head_passes_them_and_a_plain_clip_stops_at_its_end()
    {
        var (animator, listener) = Animated();
        // The events are added out of time order, yet must fire by time.
        var clip = new AnimationClip("c", 0.09f)
            .AddEvent(0.05f, "Mark", "middle")
            .AddEvent(0f, "Mark", "start")
            .AddEvent(0.09f, "Mark", "end");

        animator.Play(clip);
        Host.RunFrames(10);

        // 0.02 s frames: the start fires on the first update, 0.05 in the third (0.06), the end in the fifth (0.1).
        Assert.Equal(["1:start", "3:middle", "5:end"], listener.Heard);
        Assert.False(animator.IsPlaying);
        // The fifth frame would reach 0.10, but the play head is held at the clip's length.
        Assert.Equal(0.09f, animator.Time);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_once_per_pass_even_when_a_frame_spans_several_passes()
    {
        var (animator, listener) = Animated();
        animator.Play(new AnimationClip("loop", 0.05f, loop: true).AddEvent(0f, "Mark", "top").AddEvent(0.025f, "Mark", "late"));

        Host.RunFrames(4); // 0.08 s: the second pass is at 0.03
        Assert.Equal(["1:top", "2:late", "3:top", "4:late"], listener.Heard);

        listener.Heard.Clear();
        Host.FrameSeconds = 0.1f; // from 0.03 through two more starts to 0.03 again
        Host.Tick();
        // The play head runs from 0.03 to 0.13 unwrapped, passing the starts at 0.05 and 0.10 and
        // the late events at 0.075 and 0.125.
        Assert.Equal(["5:top", "5:late", "5:top", "5:late"], listener.Heard);
        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void Time_scale_and_speed_slow_the_clip()
    {
        var (animator, listener) = Animated();
        animator.Speed = 0.5f;
        Host.World.Time.TimeScale = 0.5f;
        animator.Play(new AnimationClip("slow", 1f).AddEvent(0.032f, "Mark", "x"));

        Host.RunFrames(4); // 0.005 s of clip time a frame
        Assert.Empty(listener.Heard);
        Host.RunFrames(4);
        // Both factors multiply: 0.02 × 0.5 × 0.5 = 0.005. Six frames reach 0.030 and the seventh
        // 0.035, which passes 0.032.
        Assert.Equal(["7:x"], listener.Heard);
    }

    [Fact]
    public void A_method_without_a_parameter_is_called_and_a_missing_one_is_reported()
    {
        var (animator, listener) = Animated();
        animator.Play(new AnimationClip("c", 0.1f).AddEvent(0f, "Ping").AddEvent(0f, "Nobody"));

        Host.Tick();

        Assert.Equal(["1:ping"], listener.Heard);
        Assert.True(Host.LogSink.Contains(LogLevel.Warning, "'Nobody' on 'animated' has no receiver"));
    }

    [Fact]
    public void An_event_that_restarts_the_clip_ends_the_old_pass()
    {
        var (animator, listener) = Animated();
        var clip = new AnimationClip("c", 1f).AddEvent(0f, "Mark", "a").AddEvent(0f, "Mark", "b");
        listener.OnMark = () =>
        {
            // Only the first mark restarts the clip. The old pass then drops its pending "b", and
            // the new one fires both events in frame 2, when the count is already past one.
            if (listener.Heard.Count == 1) animator.Play(clip);
        };

        animator.Play(clip);
        Host.RunFrames(2);

        Assert.Equal(["1:a", "2:a", "2:b"], listener.Heard);
    }

    [Fact]
    public void A_disabled_receiver_or_a_stopped_animator_hears_nothing()
    {
        var (animator, listener) = Animated();
        listener.Enabled = false;
        animator.Play(new AnimationClip("c", 0.1f).AddEvent(0.01f, "Mark", "x").AddEvent(0.07f, "Mark", "y"));
        Host.RunFrames(2);
        // Two frames reach 0.04, so "x" has passed while its receiver was disabled, which is
        // reported like a missing method.
        Assert.True(Host.LogSink.Contains(LogLevel.Warning, "'Mark' on 'animated' has no receiver"));
        animator.Stop();
        listener.Enabled = true;
        // Without the stop, "y" at 0.07 would fire in the second of these frames, as the listener
        // is enabled again.
        Host.RunFrames(5);

        Assert.Empty(listener.Heard);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void A_clip_set_up_to_play_on_start_plays_in_clones_too()
    {
        var template = Host.World.CreateTemplate("template");
        template.AddComponent<Listener>();
        template.AddComponent<Animator>().SetClip(new AnimationClip("c", 0.1f).AddEvent(0f, "Mark", "go"), playOnStart: true);

        var copy = Host.World.Instantiate(template);
        Host.Tick();

        Assert.Equal(["1:go"], copy.GetComponent<Listener>()!.Heard);
        // The template's own animator must stay silent although it carries the same play-on-start
        // setting.
        Assert.Empty(template.GetComponent<Listener>()!.Heard);
    }
}
