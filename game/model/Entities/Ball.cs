using System.Globalization;
using System.Numerics;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.Entities;

/// <summary>A numbered ball. Every ball is a clone of the ball template; a tube holds references to it.</summary>
public sealed class Ball : Component
{
    /// <summary>Radius in world units; balls stack twice this apart.</summary>
    public const float Radius = 0.3f;

    /// <summary>Drawn size of a ball in pixels.</summary>
    public const float ReferenceSpriteSize = 64.0f;

    /// <summary>Pixel size of the ball pictures.</summary>
    public const float BallTexSize = 68.0f;

    /// <summary>The resting local scale: draws a 68-pixel picture at 64-pixel size.</summary>
    public const float BaseScale = ReferenceSpriteSize / BallTexSize;

    [Serialized] private SpriteRenderer? _renderer;
    [Serialized] private Sprite[] _sprites = [];
    [Serialized] private ParticleEffect? _particleSystem;
    // Shows the face value while the pictures do not carry it themselves.
    [Serialized] private WorldText? _label;
    private BallNumber _number = BallNumber.N2;

    /// <summary>Drawing order inside the balls' sorting layer; the value is the sorting order.</summary>
    public enum Priority
    {
        Normal = 1,
        Moving = 3,
        Effect = 4,
    }

    public BallNumber Number => _number;

    internal void Setup(SpriteRenderer renderer, Sprite[] sprites, ParticleEffect particleSystem, WorldText? label)
    {
        _renderer = renderer;
        _sprites = sprites;
        _particleSystem = particleSystem;
        _label = label;
    }

    public void SetPosition(Vector3 position) => Transform.Position = position;

    public void SetScale(float sx, float sy) => Transform.LocalScale = new Vector3(sx * BaseScale, sy * BaseScale, 1f);

    public void SetPriority(Priority priority)
    {
        Renderer.SortingOrder = (int)priority;
        if (_label is not null) _label.SortingOrder = (int)priority;
    }

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="num"/> is not N2 to N65536.</exception>
    public void SetNumber(BallNumber num)
    {
        if (!num.IsValid()) throw new ArgumentOutOfRangeException(nameof(num), num, "A ball carries N2 to N65536.");
        _number = num;
        Renderer.Sprite = _sprites[(int)num - 1];
        if (_label is not null) _label.Text = num.GetNumber().ToString(CultureInfo.InvariantCulture);
        SetScale(1f, 1f);
    }

    /// <summary>The number a fusion makes (<see cref="PuzzleRules.Fuse"/>); a ball at N65536, which stays N65536, is left as it is.</summary>
    public void IncrementNumber()
    {
        var next = PuzzleRules.Fuse(_number);
        if (next != _number) SetNumber(next);
    }

    public bool IsSameNumber(Ball? other) => other is not null && other._number == _number;

    public void DestroySelf() => SceneObject.Destroy();

    /// <summary>A parentless copy carrying the number a fusion of this ball makes (an N65536 ball's copy stays N65536).</summary>
    public Ball CreateNextNumberBall()
    {
        var next = World.Instantiate(this);
        next.SetNumber(PuzzleRules.Fuse(_number));
        return next;
    }

    public void ShowFusionEffect() => _particleSystem?.Play();

    /// <summary>Moves the ball under <paramref name="parent"/>, keeping it where it is in the world.</summary>
    public void SetParent(Transform parent) => Transform.SetParent(parent, keepWorldPosition: true);

    private SpriteRenderer Renderer => _renderer ?? throw new InvalidOperationException($"'{Name}' has no ball renderer.");
}
