using System.Numerics;
using App.GameScene.Entities;
using Engine.Rendering;

namespace App.GameScene.Libs.TestTubes;

/// <summary>Finds the tube under a screen point.</summary>
public sealed class TestTubeFinder
{
    private readonly Camera _camera;

    public TestTubeFinder(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        _camera = camera;
    }

    /// <summary>The tube under <paramref name="mousePosition"/> (pixels, origin bottom-left), or null.</summary>
    public TestTube? Hit(Vector3 mousePosition)
    {
        // At this depth from the camera lies the plane z = 0 of the tubes.
        float depth = -_camera.Transform.Position.Z;
        var world = _camera.ScreenToWorldPoint(new Vector3(mousePosition.X, mousePosition.Y, depth));
        var hit = _camera.World.Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero);
        return hit.Collider is null ? null : TestTube.GetInstanceFromCollider(hit.Collider);
    }
}
