using System.Numerics;
using Raylib_cs;
using RectangleF = System.Drawing.RectangleF;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's command list with Raylib. Commands are in drawing pixels (the framebuffer's, which
/// differ from window coordinates on high-density screens); the whole picture moves by the haptic shake.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    // The gradient is drawn this much past the edges so a shaking picture never shows a gap.
    private const int ShakeMargin = 8;

    private readonly FontLibrary _fonts;
    private readonly ScreenShakeHaptics? _shake;
    private readonly TextureCache _textures = new();
    private readonly Stack<RectangleF> _clips = new();
    private float _pixelScale = 1f;

    public RaylibRenderer(FontLibrary fonts, ScreenShakeHaptics? shake)
    {
        _fonts = fonts;
        _shake = shake;
    }

    public ITextMeasurer Measurer => _fonts;

    /// <summary>Drawing pixels per window coordinate; the host sets it each frame.</summary>
    public float PixelScale
    {
        get => _pixelScale;
        set => _pixelScale = value > 0 ? value : 1f;
    }

    public void Render(DrawList commands, ScreenInfo screen)
    {
        var items = commands.Items;
        // New characters are rasterised and atlases rebuilt before anything is queued for drawing.
        _fonts.Prepare(items);
        // Raylib scales window coordinates up on high-density screens; undo that to draw in pixels.
        var offset = _shake?.Offset ?? Vector2.Zero;
        var camera = new Camera2D(offset / _pixelScale, Vector2.Zero, 0f, 1f / _pixelScale);
        Raylib.BeginMode2D(camera);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.Clear: Clear(in c, screen); break;
                case DrawKind.Quad: Quad(in c); break;
                case DrawKind.Text:
                    if (c.Text is not null) _fonts.Draw(c.Text, c.Center, c.FontSize, c.Face, c.Style, c.Color.ToRaylib());
                    break;
                case DrawKind.PushClip: PushClip(c.Clip); break;
                case DrawKind.PopClip: PopClip(); break;
            }
        }
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        Raylib.EndMode2D();
        _fonts.EndFrame();
    }

    private static void Clear(in DrawCommand c, ScreenInfo screen)
    {
        Raylib.ClearBackground(c.Color.ToRaylib());
        if (!c.Gradient) return;
        Raylib.DrawRectangleGradientV(-ShakeMargin, -ShakeMargin, screen.Width + 2 * ShakeMargin, screen.Height + 2 * ShakeMargin,
            c.Color.ToRaylib(), c.Color2.ToRaylib());
    }

    private void Quad(in DrawCommand c)
    {
        var color = c.Color.ToRaylib();
        if (color.A == 0) return;
        if (c.Image is { } image)
        {
            var texture = _textures.Get(image);
            var source = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
            if (source.Width <= 0 || source.Height <= 0) source = new Rectangle(0, 0, image.Width, image.Height);
            var dest = new Rectangle(c.Center.X, c.Center.Y, c.Size.X, c.Size.Y);
            Raylib.DrawTexturePro(texture, source, dest, c.Size * 0.5f, c.Rotation, color);
            return;
        }
        if (c.Shape == ShapeKind.None) return;
        if (c.Gradient)
        {
            // Mesh effects hand over a vertical gradient: Color at the top, Color2 at the bottom.
            Raylib.DrawRectangleGradientV((int)(c.Center.X - c.Size.X * 0.5f), (int)(c.Center.Y - c.Size.Y * 0.5f),
                (int)c.Size.X, (int)c.Size.Y, color, c.Color2.ToRaylib());
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Center.X, c.Center.Y, 0);
        if (c.Rotation != 0) Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        ShapeDrawer.Draw(c.Shape, c.Size, c.Corner, color);
        Rlgl.PopMatrix();
    }

    private void PushClip(RectangleF clip)
    {
        if (_clips.Count > 0) clip = RectangleF.Intersect(clip, _clips.Peek());
        _clips.Push(clip);
        Scissor(clip);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Scissor(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    // Scissor rectangles are given in window coordinates.
    private void Scissor(RectangleF r)
    {
        float s = _pixelScale;
        Raylib.BeginScissorMode((int)MathF.Floor(r.X / s), (int)MathF.Floor(r.Y / s),
            Math.Max(0, (int)MathF.Ceiling(r.Width / s)), Math.Max(0, (int)MathF.Ceiling(r.Height / s)));
    }

    public void Dispose() => _textures.Dispose();
}
