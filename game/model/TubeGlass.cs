using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.Libs;

/// <summary>
/// Lays out a tube's glass from three slices: the round bottom and the mouth at their own size, the
/// straight walls stretched between them. The tube sets the walls' drawn size to its whole height; this
/// squeezes the walls' object so that bottom, walls and mouth together fill that height.
/// </summary>
public sealed class TubeGlass : Component
{
    [Serialized] private SpriteRenderer? _frontWall;
    [Serialized] private SpriteRenderer? _backWall;
    [Serialized] private Transform? _frontBottom;
    [Serialized] private Transform? _backBottom;
    [Serialized] private Transform? _frontTop;
    [Serialized] private Transform? _backTop;
    [Serialized] private float _bottomY;
    [Serialized] private float _bottomHeight;
    [Serialized] private float _topHeight;
    private float _laidOutHeight = float.NaN;

    /// <param name="bottomY">Height of the glass's lowest point above the tube's origin (negative: below it).</param>
    internal void Setup(SpriteRenderer frontWall, SpriteRenderer backWall, Transform frontBottom, Transform backBottom,
        Transform frontTop, Transform backTop, float bottomY, float bottomHeight, float topHeight)
    {
        _frontWall = frontWall;
        _backWall = backWall;
        _frontBottom = frontBottom;
        _backBottom = backBottom;
        _frontTop = frontTop;
        _backTop = backTop;
        _bottomY = bottomY;
        _bottomHeight = bottomHeight;
        _topHeight = topHeight;
    }

    protected override void LateUpdate()
    {
        if (_frontWall is null) return;
        float h = _frontWall.Size.Y;
        if (h == _laidOutHeight) return;
        _laidOutHeight = h;
        float walls = Math.Max(0f, h - _bottomHeight - _topHeight);
        float squeeze = h > 0f ? walls / h : 0f;
        Place(_frontWall.Transform, _bottomY + _bottomHeight, squeeze);
        if (_backWall is not null) Place(_backWall.Transform, _bottomY + _bottomHeight, squeeze);
        Place(_frontBottom, _bottomY, 1f);
        Place(_backBottom, _bottomY, 1f);
        Place(_frontTop, _bottomY + _bottomHeight + walls, 1f);
        Place(_backTop, _bottomY + _bottomHeight + walls, 1f);
    }

    private static void Place(Transform? t, float y, float squeeze)
    {
        if (t is null) return;
        t.LocalPosition = new Vector3(0f, y, 0f);
        t.LocalScale = new Vector3(1f, squeeze, 1f);
    }
}
