using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a sprite (an image or a shape) centred on its object, at <see cref="Size"/> world units.</summary>
public sealed class SpriteRenderer : Renderer2D
{
    [field: Serialized] public Sprite? Sprite { get; set; }
    [field: Serialized] public Color Color { get; set; } = Color.White;
    [Serialized] private Vector2 _size;
    /// <summary>Where the picture's anchor sits: (0.5, 0.5) is its centre, (0.5, 0) the middle of its bottom edge.</summary>
    [field: Serialized] public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Drawn size in world units before the object's scale; the sprite's own size until set.</summary>
    public Vector2 Size
    {
        get => _size == Vector2.Zero && Sprite is not null ? Sprite.NaturalSize : _size;
        set => _size = value;
    }

    internal override void Emit(Camera camera, DrawList list)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0f) return;
        var t = Transform;
        var m = t.LocalToWorld;
        var size = Size;
        // The picture's centre in local space, relative to the pivot.
        var localCenter = new Vector3((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y, 0);
        var worldCenter = Vector3.Transform(localCenter, m);
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22);
        float ppu = camera.PixelsPerUnit;

        ref var c = ref list.Add(DrawKind.Quad);
        c.Center = camera.WorldToDraw(worldCenter);
        c.Size = new Vector2(size.X * axisX.Length() * ppu, size.Y * axisY.Length() * ppu);
        // Most sprites are not turned: skip the arc tangent for them (it gives -0 there too).
        c.Rotation = axisX.Y == 0f && axisX.X > 0f ? -0f : -MathF.Atan2(axisX.Y, axisX.X) * (180f / MathF.PI);
        c.Color = Color;
        c.Shape = sprite.Shape;
        c.Image = sprite.Image;
        c.Source = sprite.PixelRect;
        c.Corner = sprite.Corner;
        c.Source2 = this;
    }
}
