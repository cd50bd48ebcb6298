/*
 * Drives a scroll view holding 40 lines of text through a headless host and checks what it draws,
 * how far it scrolls and what the pointer hits. Each test builds the same viewport, ticks once so
 * that layout and drawing exist, then queues input and ticks again before reading the result.
 * Rectangles and pointer positions count y upwards from the bottom of the 960-pixel screen, while
 * clip rectangles count it downwards from the top.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>
    /// The viewport spans x 100 to 300 and y 100 to 400. The text is about 920 pixels high (40 ×
    /// 23), so there is something to scroll.
    /// </summary>
    private static (ScrollView View, Text Body) Build(InterfaceFixture ui) =>
        ui.AddScrollingText(100, 100, 200, 300, 20, string.Join('\n', Enumerable.Range(1, 40).Select(i => $"line {i}")));

    [Fact]
    public void The_viewport_clips_its_content_between_push_and_pop_clip_and_draws_only_the_lines_reaching_into_it()
    {
        using var ui = new InterfaceFixture();
        var (view, body) = Build(ui);

        ui.Host.Tick();

        var items = ui.Host.Renderer.LastFrame.Items.ToArray();
        int push = Array.FindIndex(items, c => c.Kind == DrawKind.PushClip);
        int pop = Array.FindIndex(items, c => c.Kind == DrawKind.PopClip);
        // The viewport's top edge lies at y = 400 from the bottom, which is 960 - 400 = 560 from
        // the top.
        Assert.Equal(new System.Drawing.RectangleF(100, 960 - 400, 200, 300), items[push].Clip);
        var bodyCommands = Enumerable.Range(0, items.Length).Where(i => ReferenceEquals(items[i].Source2, body)).ToList();
        // 40 lines of 20 × 1.15 pixels, of which the 300 pixels of the viewport reach into the first 14.
        Assert.Equal([.. Enumerable.Range(1, 14).Select(i => $"line {i}")], bodyCommands.Select(i => items[i].Text));
        Assert.All(bodyCommands, i => Assert.InRange(i, push + 1, pop - 1));
        Assert.True(view.MaxOffset > 0);
    }

    [Fact]
    public void The_wheel_scrolls_the_content_within_its_range()
    {
        using var ui = new InterfaceFixture();
        var (view, body) = Build(ui);
        ui.Host.Tick();
        float top = body.RectTransform.Rect.YMax;

        // The wheel needs the pointer over the viewport; the later steps only add wheel movement,
        // as the pointer stays there.
        ui.Host.Input.Enqueue(i => { i.SetPointerPosition(new Vector2(200, 200)); i.AddWheel(-2f); });
        ui.Host.Tick();
        Assert.Equal(2 * view.ScrollSensitivity, view.Offset);
        // A growing offset moves the text up, so its top edge rises by exactly the offset.
        Assert.Equal(top + view.Offset, body.RectTransform.Rect.YMax, 3);

        // Far more than the range in either direction, so the offset has to stop at its two ends.
        ui.Host.Input.Enqueue(i => i.AddWheel(-1000f));
        ui.Host.Tick();
        Assert.Equal(view.MaxOffset, view.Offset);

        ui.Host.Input.Enqueue(i => i.AddWheel(1000f));
        ui.Host.Tick();
        Assert.Equal(0f, view.Offset);
    }

    [Fact]
    public void Dragging_the_content_scrolls_it_and_the_pointer_misses_content_outside_the_viewport()
    {
        using var ui = new InterfaceFixture();
        var (view, body) = Build(ui);
        ui.Host.Tick();

        // Press, move and release each get a frame of their own. The pointer rises from 300 to
        // 380, and the content follows it by those 80 pixels.
        ui.Host.PointerDown(new Vector2(200, 300));
        ui.Host.Tick();
        ui.MovePointer(new Vector2(200, 380));
        ui.Host.Tick();
        ui.Host.PointerUp(new Vector2(200, 380));
        ui.Host.Tick();

        Assert.Equal(80f, view.Offset, 3);
        Assert.False(view.IsDragging);
        Assert.True(body.RectTransform.Rect.Y < 100); // the text runs on below the viewport
        // The point (200, 50) lies inside the text's own rectangle but below the viewport's lower
        // edge at 100, so only the clipping can make the raycast miss.
        Assert.Null(ui.Host.World.Interface.Raycast(new Vector2(200, 50)));
    }
}
