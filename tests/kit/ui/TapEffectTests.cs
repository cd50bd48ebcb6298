/*
 * Tests particles emitted where the screen is touched and along a drag. The effect is created from
 * a template registered while the world is built, then given one frame to start. Tests queue
 * pointer input, which takes effect in the next tick, and compare the particle counts of the tap
 * and drag systems. Frames between inputs matter: a press, a move and a release are seen as
 * separate events only when a tick lies between them.
 */
using System.Numerics;
using Brindle.UserInterfaces.TapEffects;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Brindle.Tests.UserInterfaces;

public sealed class TapEffectTests : IDisposable
{
    private static readonly Vector2 s_start = new(200, 300);
    private readonly CanvasWorld _ui = new(register: w => TapEffectTemplate.Register(w));
    private readonly TapEffect _effect;

    public TapEffectTests()
    {
        _effect = TapEffect.Create(TapEffectTemplate.Path)!;
        _ui.Host.Tick();
    }

    public void Dispose() => _ui.Dispose();

    private int Taps => _effect.TapParticles!.ParticleCount;
    private int Drags => _effect.DragParticles!.ParticleCount;

    /// <summary>
    /// Queues a position together with a press. Repeating it without a release in between moves the
    /// held pointer rather than starting a new touch.
    /// </summary>
    private void Hold(Vector2 at) => _ui.Host.Input.Enqueue(i => { i.SetPointerPosition(at); i.PressPrimary(); });

    [Fact]
    public void A_touch_held_still_emits_one_particle()
    {
        Hold(s_start);
        _ui.Host.RunFrames(10);
        Assert.Equal((1, 0), (Taps, Drags));
    }

    [Fact]
    public void A_drag_of_100_pixels_in_one_frame_emits_one_drag_particle()
    {
        Hold(s_start);
        // Lets the touch register at its start point first, so the jump that follows is measured
        // as a drag from there.
        _ui.Host.Tick();
        Hold(s_start + new Vector2(100, 0));
        _ui.Host.RunFrames(3);
        // One particle for the whole jump, although 100 pixels is twice the 50 that yield one in
        // the slower drag below.
        Assert.Equal((1, 1), (Taps, Drags));
    }

    [Fact]
    public void A_drag_of_10_pixels_a_frame_emits_a_drag_particle_every_fifth_frame()
    {
        Hold(s_start);
        _ui.Host.Tick();
        for (int frame = 1; frame <= 10; frame++)
        {
            Hold(s_start + new Vector2(0, 10 * frame));
            _ui.Host.Tick();
            // Distance adds up across frames. After 4 frames 40 pixels have given none, after 5
            // frames 50 pixels give the first, and after 10 frames 100 give the second; the
            // integer division counts these.
            Assert.Equal(frame / 5, Drags);
        }
    }

    [Fact]
    public void After_a_release_the_next_touch_is_a_new_tap()
    {
        Hold(s_start);
        _ui.Host.Tick();
        _ui.Host.PointerUp(s_start);
        // The release needs its own frame; after it, a press only 5 pixels away still counts as a
        // second tap and not as movement.
        _ui.Host.Tick();
        Hold(s_start + new Vector2(5, 0));
        _ui.Host.Tick();
        Assert.Equal((2, 0), (Taps, Drags));
    }

    [Fact]
    public void The_particle_is_drawn_where_the_screen_was_touched_over_the_scene()
    {
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Hold(s_start);
        _ui.Host.Tick();
        var frame = _ui.Host.Renderer.LastFrame.Items.ToArray();
        // A scene camera that draws every layer draws the particle too, far off its screen: the effect sits far from the scene.
        var onScreen = frame.Where(c => ReferenceEquals(c.Source2, _effect.TapParticles) && c.Center.X is >= 0 and <= 540).ToList();
        Assert.Single(onScreen);
        // Drawing pixels run from the top-left.
        Assert.Equal(s_start.X, onScreen[0].Center.X, 1);
        // Pointer positions run from the bottom, so y = 300 on a 960 high screen is expected at
        // 660 from the top.
        Assert.Equal(960 - s_start.Y, onScreen[0].Center.Y, 1);
        // Thirty units in front of the effect's own camera.
        Assert.Equal(_effect.Camera!.Transform.LocalPosition.Z + 30f, _effect.TapParticles!.Transform.Position.Z);
        var sources = frame.Select(c => c.Source2).ToList();
        // Items are compared by their place in the frame's draw list, where later ones lie on top.
        Assert.True(sources.IndexOf(main) < sources.LastIndexOf(_effect.TapParticles)); // over the scene's picture
    }

    [Fact]
    public void The_effect_survives_scene_loads_and_a_missing_template_makes_none()
    {
        _ui.LoadOtherScene();
        Assert.True(_effect.IsAlive);
        Hold(s_start);
        _ui.Host.Tick();
        Assert.Equal(1, Taps);
        Assert.Null(TapEffect.Create("Prefabs/UI/NoSuchEffect"));
    }
}
