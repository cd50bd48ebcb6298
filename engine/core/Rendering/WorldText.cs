using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Rendering;

public enum TextAlign : byte { Left, Center, Right }

/// <summary>Text drawn in the world, centred on its object; rich-text tags when <see cref="RichText"/> is on.</summary>
public sealed class WorldText : Renderer2D
{
    private readonly TextLayout _layout = new();

    [field: Serialized] public string Text { get; set; } = "";
    /// <summary>Line height in world units.</summary>
    [field: Serialized] public float FontSize { get; set; } = 0.5f;
    [field: Serialized] public Color Color { get; set; } = Color.White;
    [field: Serialized] public TextAlign Align { get; set; } = TextAlign.Center;
    [field: Serialized] public bool RichText { get; set; } = true;
    [field: Serialized] public FontFace Face { get; set; }
    [field: Serialized] public FontStyle Style { get; set; }
    /// <summary>The smallest size it is drawn at, in pixels, however far the camera zooms out; 0 for none.</summary>
    [field: Serialized] public float MinPixelSize { get; set; }

    internal override void Emit(Camera camera, DrawList list)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0) return;
        var scale = Transform.LossyScale;
        float px = FontSize * scale.Y * camera.PixelsPerUnit;
        if (px < 1f) return;
        // A floor for labels that must stay legible; a text shrunk by its own scale (a label tweened away) is not held up.
        if (px < MinPixelSize && scale.Y >= 0.999f) px = MinPixelSize;
        _layout.Update(Text, RichText, px, Face, Style, Align, float.PositiveInfinity, World.Rendering.Measurer);
        var center = camera.WorldToDraw(Transform.Position);
        var origin = new Vector2(center.X, center.Y - _layout.Height * 0.5f);
        _layout.Emit(list, origin, Color, this, alignAnchorIsCenter: true);
    }
}
