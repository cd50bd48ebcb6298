using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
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
    private Vector2 _offset;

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
        long traced = StartupTrace.Begin();
        _fonts.Prepare(items);
        StartupTrace.End(StartupTrace.Work.Text, traced);
        var offset = _shake?.Offset ?? Vector2.Zero;
        _offset = offset;
        // Raylib scales window coordinates up on high-density screens; undo that to draw in pixels.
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
                    // A shaded run blends its corners over its width and its line's height.
                    if (c.Text is not null) _fonts.Draw(c.Text, c.Center, c.FontSize, c.Face, c.Style, c.Color.ToRaylib(),
                        c.Gradient ? Shade.Of(in c, c.Center.X, c.Center.Y, c.Size.X, c.FontSize) : null);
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
        // An opaque gradient replaces what is under it: drawn without blending, the software renderer
        // need not read the screen back for the largest shape of the frame.
        bool opaque = c.Color.A >= 1f && c.Color2.A >= 1f;
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Raylib.DrawRectangleGradientV(-ShakeMargin, -ShakeMargin, screen.Width + 2 * ShakeMargin, screen.Height + 2 * ShakeMargin,
            c.Color.ToRaylib(), c.Color2.ToRaylib());
        if (!opaque) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Quad(in DrawCommand c)
    {
        var color = c.Color.ToRaylib();
        // Mesh effects hand over the corners' colours, laid over the quad in its own frame.
        var shade = c.Gradient ? Shade.Of(in c, -c.Size.X * 0.5f, -c.Size.Y * 0.5f, c.Size.X, c.Size.Y) : Shade.Flat(color);
        if (shade.IsInvisible) return;
        if (c.Image is null && c.Shape == ShapeKind.None) return;
        if (c.Image is { } image && !c.Gradient)
        {
            var dest = new Rectangle(c.Center.X, c.Center.Y, c.Size.X, c.Size.Y);
            var slice = _textures.Get(image);
            Raylib.DrawTexturePro(slice.Texture, SourceOf(in c, image, slice.Offset), dest, c.Size * 0.5f, c.Rotation, color);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Center.X, c.Center.Y, 0);
        if (c.Rotation != 0) Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        if (c.Image is { } shaded)
        {
            var slice = _textures.Get(shaded);
            GradientShapes.DrawTexture(slice.Texture, SourceOf(in c, shaded, slice.Offset), c.Size, shade);
        }
        else if (c.Gradient) GradientShapes.Draw(c.Shape, c.Size, c.Corner, shade);
        else ShapeDrawer.Draw(c.Shape, c.Size, c.Corner, color);
        Rlgl.PopMatrix();
    }

    // The command's part of the picture (all of it unless given), moved to where the picture sits in its texture.
    private static Rectangle SourceOf(in DrawCommand c, ImageAsset image, Vector2 offset)
    {
        var source = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
        if (source.Width <= 0 || source.Height <= 0) source = new Rectangle(0, 0, image.Width, image.Height);
        return new Rectangle(source.X + offset.X, source.Y + offset.Y, source.Width, source.Height);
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

    private void Scissor(RectangleF r)
    {
        var (x, y, width, height) = ScissorBox(r, _offset, _pixelScale);
        Raylib.BeginScissorMode(x, y, width, height);
    }

    /// <summary>
    /// A clip rectangle in drawing pixels as the scissor box Raylib takes: window coordinates from the
    /// top-left, moved with the shaken picture, and grown to whole coordinates so no clipped pixel is lost.
    /// </summary>
    internal static (int X, int Y, int Width, int Height) ScissorBox(RectangleF clip, Vector2 offset, float pixelScale)
    {
        float s = pixelScale > 0 ? pixelScale : 1f;
        int left = (int)MathF.Floor((clip.X + offset.X) / s), top = (int)MathF.Floor((clip.Y + offset.Y) / s);
        int right = (int)MathF.Ceiling((clip.Right + offset.X) / s), bottom = (int)MathF.Ceiling((clip.Bottom + offset.Y) / s);
        return (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    public void Dispose() => _textures.Dispose();
}
