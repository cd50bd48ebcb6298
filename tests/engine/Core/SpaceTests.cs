/*
 * Checks the geometry that drawing and picking rest on: camera projection, parented transforms,
 * Euler angles and the 2D point query. Each test builds a few objects in the world of the
 * inherited Host, sets their transforms and reads the results back directly. No frame is stepped
 * here, so the values must be right as soon as they are set.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tests.Core;

public sealed class SpaceTests : RunningWorld
{
    [Theory]
    [InlineData(540, 960, 0f, 0f)]
    [InlineData(540, 960, 270f, 480f)]
    [InlineData(1280, 720, 100f, 700f)]
    [InlineData(300, 900, 299f, 1f)]
    public void Screen_to_world_and_back_round_trips(int w, int h, float sx, float sy)
    {
        Host.World.Screen.Resize(w, h);
        var camObj = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0.5f, -1f, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.ReferenceAspect = 540f / 960f;
        // The camera stands at z = -10, so a depth of 10 lands on the plane z = 0.
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10f));
        Assert.Equal(0f, world.Z, 4);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Same(cam, Host.World.Rendering.MainCamera);
    }

    [Fact]
    public void A_narrow_screen_widens_the_view_and_a_wide_one_keeps_its_height()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.ReferenceAspect = 0.5625f;
        Host.World.Screen.Resize(1920, 1080);
        Assert.Equal(5f, cam.EffectiveSize, 4);
        Host.World.Screen.Resize(400, 1000);
        // At an aspect of 0.4 the surface is narrower than the reference, so the size grows to 5 *
        // 0.5625 / 0.4 = 7.03125. The half width stays 7.03125 * 0.4 = 2.8125, the same as 5 *
        // 0.5625.
        Assert.Equal(5f * 0.5625f / 0.4f, cam.EffectiveSize, 4);
    }

    [Fact]
    public void Set_parent_keeps_the_world_position_when_asked()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(2, 3, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(1, 1, 0);
        child.Transform.SetParent(parent.Transform, keepWorldPosition: true);
        Assert.Equal(new Vector3(1, 1, 0), child.Transform.Position);
        // The parent's offset is taken off and its scale divided out: (1 - 2) / 2 = -0.5 and (1 -
        // 3) / 2 = -1.
        Assert.Equal(new Vector3(-0.5f, -1f, 0), child.Transform.LocalPosition);

        var other = new SceneObject("o");
        other.Transform.LocalPosition = new Vector3(1, 1, 0);
        other.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        // Here the local position is kept and the world position follows: 2 + 1 * 2 = 4 and 3 + 1
        // * 2 = 5.
        Assert.Equal(new Vector3(4, 5, 0), other.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 30f)]
    [InlineData(10f, 45f, 0f)]
    [InlineData(0f, 270f, 90f)]
    [InlineData(-20f, 100f, 200f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new SceneObject("e").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var q = t.Rotation;
        t.EulerAngles = t.EulerAngles;
        // Rotations are compared, not angles, because different angles can describe the same
        // rotation. Abs is needed because q and -q are the same rotation too.
        Assert.True(MathF.Abs(Quaternion.Dot(q, t.Rotation)) > 0.9999f);
    }

    [Fact]
    public void The_point_query_honours_enabled_flags_active_objects_and_depth()
    {
        var back = new SceneObject("back");
        back.Transform.Position = new Vector3(0, 0, 1);
        var backBox = back.AddComponent<BoxCollider2D>();
        backBox.Size = new Vector2(4, 4);
        var front = new SceneObject("front");
        var frontBox = front.AddComponent<BoxCollider2D>();
        frontBox.Size = new Vector2(1, 2);
        var physics = Host.World.Physics2D;

        // The point lies in both boxes, as the front one reaches 0.5 by 1 from its centre; the
        // front one wins with z = 0 against 1. A zero direction makes the ray a point query.
        Assert.Same(frontBox, physics.Raycast(new Vector2(0.4f, 0.9f), Vector2.Zero).Collider);
        Assert.Same(backBox, physics.OverlapPoint(new Vector2(1.5f, 0)));
        frontBox.Enabled = false;
        Assert.Same(backBox, physics.OverlapPoint(new Vector2(0, 0)));
        // The box itself stays enabled; its inactive object is enough to take it out of the query.
        back.SetActive(false);
        Assert.False(physics.Raycast(new Vector2(0, 0), Vector2.Zero).Hit);
    }
}
