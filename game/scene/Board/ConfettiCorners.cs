using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.Board;

/// <summary>
/// Puts the clear effect's two confetti bursts at the bottom corners of what the camera shows when the
/// effect starts, wherever the window's shape has the camera look.
/// </summary>
public sealed class ConfettiCorners : Component
{
    /// <summary>How far in from the corners the bursts start, and how far under the bottom edge, in world units.</summary>
    public const float Inset = 0.6f, Below = 0.3f;

    [Serialized] private Camera? _camera;
    [Serialized] private Transform? _left;
    [Serialized] private Transform? _right;

    internal void Configure(Camera camera, Transform left, Transform right)
    {
        _camera = camera;
        _left = left;
        _right = right;
    }

    protected override void OnEnable()
    {
        if (_camera is null || _left is null || _right is null) return;
        var screen = World.Screen;
        float ppu = _camera.PixelsPerUnit;
        var centre = _camera.Transform.Position;
        float halfWidth = screen.Width * 0.5f / ppu, bottom = centre.Y - (screen.Height * 0.5f / ppu) - Below;
        _left.Position = new Vector3(centre.X - halfWidth + Inset, bottom, 0f);
        _right.Position = new Vector3(centre.X + halfWidth - Inset, bottom, 0f);
    }
}
