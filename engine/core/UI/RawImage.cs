using System.Drawing;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A texture (a picture or a video frame) stretched over its rectangle, showing the part
/// <see cref="UvRect"/> names; without a texture, a plain rectangle in its colour. Mesh modifiers do not
/// apply to it.
/// </summary>
public sealed class RawImage : Graphic
{
    [field: Serialized] public ImageAsset? Texture { get; set { field = value; Version++; } }

    /// <summary>The part of the texture shown, as fractions of its width and height from its top-left corner.</summary>
    [field: Serialized] public RectangleF UvRect { get; set { field = value; Version++; } } = new(0f, 0f, 1f, 1f);

    internal override void Emit(InterfacePainter painter, in CanvasRect rect, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f) return;
        var (center, size) = painter.ToScreen(rect);
        ref var c = ref painter.List.Add(DrawKind.Quad);
        c.Center = center;
        c.Size = size;
        c.Color = color;
        c.Shape = ShapeKind.Rectangle;
        var texture = Texture;
        if (texture is not null)
        {
            var uv = UvRect;
            c.Image = texture;
            c.Source = new RectangleF(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        }
        c.Source2 = this;
    }
}
