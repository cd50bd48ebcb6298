using System.Numerics;
using App.GameScene.Libs;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.Entities;

/// <summary>
/// A bounded stack of balls drawn as an upright tube whose origin is its bottom. It holds references
/// only: it neither creates nor destroys balls.
/// </summary>
public sealed class TestTube : Component
{
    /// <summary>Drawn height per ball slot, in world units.</summary>
    public const float Unit = 0.635f;

    /// <summary>Height of the tube's bottom: the lowest ball sits this far above the origin.</summary>
    public const float Thickness = 0.072f;

    /// <summary>How far above the tube's top the entrance lies.</summary>
    public const float EntranceOffsetY = 0.1f;

    /// <summary>How far below its origin a tube still takes a tap: the lowest ball reaches 0.228 below it.</summary>
    public const float HitMarginBelow = 0.3f;

    [Serialized] private BoxCollider2D? _collider;
    [Serialized] private SpriteRenderer? _tubeImage;
    [Serialized] private SpriteRenderer? _tubeBackImage;
    private readonly GameEvent _onConditionChangeEvent = new();
    private Vector3 _entranceOffset;
    private Ball?[] _balls = [];
    private int _usage;

    /// <summary>Raised by every push, after the ball count has grown.</summary>
    public GameEvent OnConditionChange => _onConditionChangeEvent;

    /// <summary>The point above the mouth where a lifted ball waits.</summary>
    public Vector3 Entrance => Transform.Position + _entranceOffset;

    public int Capacity => _balls.Length;

    public float Height { get; private set; }

    /// <summary>The drawn width of the glass.</summary>
    public float Width => _tubeImage?.Size.X ?? 0f;

    /// <summary>Where the glass's lowest point is, above the origin (negative: below it); its mouth is <see cref="Height"/> higher.</summary>
    [field: Serialized] public float GlassFoot { get; internal set; }

    public bool IsFull => _usage >= Capacity;

    public bool IsEmpty => _usage == 0;

    public int NumBalls => _usage;

    /// <summary>Whether the tube's goal exists and has been met.</summary>
    public bool Clear => GetComponent<TestTubeGoal>() is { IsAccomplished: true };

    internal void Setup(BoxCollider2D collider, SpriteRenderer tubeImage, SpriteRenderer tubeBackImage)
    {
        _collider = collider;
        _tubeImage = tubeImage;
        _tubeBackImage = tubeBackImage;
    }

    /// <summary>The tube the collider belongs to: on its object or its nearest ancestor.</summary>
    public static TestTube? GetInstanceFromCollider(BoxCollider2D collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return collider.GetComponentInParent<TestTube>();
    }

    public void Initialize(int capacity) => SetCapacity(capacity);

    /// <summary>The height of the glass of a tube of <paramref name="capacity"/>, from its origin to its mouth.</summary>
    public static float HeightFor(int capacity) => (capacity + 0.5f) * Unit;

    /// <summary>The world position of the ball in slot <paramref name="index"/> (0 is the bottom).</summary>
    public Vector3 GetBallPosition(int index, float radius)
    {
        var p = Transform.Position;
        return new Vector3(p.X, p.Y + Thickness + (2f * radius * index), p.Z);
    }

    /// <summary>Puts the ball on top and raises <see cref="OnConditionChange"/>; a full tube ignores it.</summary>
    public void Push(Ball ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        if (IsFull) return;
        ball.SetParent(Transform);
        _balls[_usage] = ball;
        _usage++;
        _onConditionChangeEvent.Invoke();
    }

    /// <summary>The ball <paramref name="offset"/> places below the top; null past the bottom.</summary>
    public Ball? Peek(int offset)
    {
        int index = _usage - 1 - offset;
        return index >= 0 && index < _usage ? _balls[index] : null;
    }

    /// <summary>Forgets the top ball; the ball itself stays where it is until pushed elsewhere.</summary>
    public void Remove()
    {
        if (_usage == 0) return;
        _usage--;
        _balls[_usage] = null;
    }

    /// <summary>
    /// Puts <paramref name="balls"/> (bottom first) in the tube in place of what it held, without raising
    /// <see cref="OnConditionChange"/>: a board taken back to an earlier position is no push.
    /// </summary>
    internal void ReplaceBalls(IReadOnlyList<Ball> balls)
    {
        ArgumentNullException.ThrowIfNull(balls);
        if (balls.Count > Capacity) throw new ArgumentException($"{balls.Count} balls do not fit a tube of {Capacity}.", nameof(balls));
        Array.Clear(_balls);
        for (int i = 0; i < balls.Count; i++)
        {
            balls[i].SetParent(Transform);
            _balls[i] = balls[i];
        }
        _usage = balls.Count;
    }

    /// <summary>Whether a tap can hit the tube (a met goal tube's hit area is off).</summary>
    public bool IsHittable => _collider is { IsActiveAndEnabled: true };

    /// <summary>Whether taps can hit the tube.</summary>
    public void SetEnable(bool enable)
    {
        if (_collider is not null) _collider.Enabled = enable;
    }

    private void SetCapacity(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _balls = new Ball?[capacity];
        _usage = 0;
        float h = HeightFor(capacity);
        float w = _tubeImage?.Size.X ?? 0f;
        if (_tubeImage is not null) _tubeImage.Size = new Vector2(w, h);
        if (_tubeBackImage is not null) _tubeBackImage.Size = new Vector2(w, h);
        if (_collider is not null)
        {
            // The hit box covers the tube from the glass's round foot, just under the lowest ball, to its mouth.
            _collider.Size = new Vector2(w, h + HitMarginBelow);
            _collider.Offset = new Vector2(0f, (h - HitMarginBelow) * 0.5f);
        }
        _entranceOffset = new Vector3(0f, h + EntranceOffsetY, 0f);
        Height = h;
    }
}
