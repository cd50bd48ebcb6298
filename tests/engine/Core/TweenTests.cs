using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = TestWorld.Create();

    public TweenTests()
    {
        _host.World.Scenes.Register("S", _ => { });
        _host.Start("S");
    }

    public void Dispose() => _host.Dispose();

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
        _host.Tick();
        var tween = _host.World.Tweens.To(() => value, v => value = v, 20f, 0.2f).SetEase(ease);
        Assert.Equal(10f, value);
        _host.Tick(); // made this frame last time: it moves from the next frame on
        _host.RunFrames(4);
        Assert.Equal(10f + 10f * middle, value, 3);
        _host.RunFrames(5);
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
            await _host.World.Tweens.MoveY(obj.Transform, 3f, 0.1f).OnComplete(() => callbacks++);
            awaited = true;
        }
        Run().Forget();
        _host.RunFrames(10);
        Assert.Equal(1, callbacks);
        Assert.True(awaited);
        Assert.Equal(3f, obj.Transform.Position.Y);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_stops_without_error_or_completion()
    {
        var obj = new SceneObject("ball");
        bool completed = false;
        _host.World.Tweens.Move(obj.Transform, new Vector3(5, 5, 0), 0.5f).OnComplete(() => completed = true);
        _host.RunFrames(3);
        obj.Destroy();
        _host.RunFrames(40);
        Assert.False(completed);
        Assert.Equal(0, _host.World.Tweens.ActiveCount);
        Assert.DoesNotContain(_host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        float a = 0, b = 0;
        _host.Tick();
        var ta = _host.World.Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear);
        var tb = _host.World.Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        _host.RunFrames(10);
        ta.Kill();
        tb.Kill(complete: true);
        _host.RunFrames(5);
        Assert.Equal(0.2f, a, 3);
        Assert.Equal(1f, b);
    }
}
