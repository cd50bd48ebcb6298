using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.Tests.Core;

public sealed class DrawListTests
{
    [Fact]
    public void A_command_added_after_a_clear_starts_blank_and_only_this_frames_commands_are_listed()
    {
        var list = new DrawList();
        for (int i = 0; i < 3; i++)
        {
            ref var c = ref list.Add(DrawKind.Text);
            c.Text = $"t{i}";
            c.FontSize = 12;
            c.Source2 = list;
        }
        list.Clear();
        ref var quad = ref list.Add(DrawKind.Quad);
        Assert.Null(quad.Text);
        Assert.Null(quad.Source2);
        Assert.Equal(0f, quad.FontSize);
        list.ReleaseStale();
        Assert.Equal(1, list.Count);
        Assert.Equal(DrawKind.Quad, list.Items[0].Kind);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shorter_frame_keeps_nothing_of_a_longer_one_alive(bool throughCopy)
    {
        // A destroyed ball's picture must not stay reachable through the draw list of a frame it is no longer in.
        var list = new DrawList();
        var copy = new DrawList();
        var gone = FillWithTemporary(list, 5);
        // The copy a headless host keeps holds all five as well, until a shorter frame is copied over it.
        if (throughCopy) list.CopyTo(copy);
        list.Clear();
        list.Add(DrawKind.Clear);
        list.ReleaseStale();
        if (throughCopy) list.CopyTo(copy);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
        Assert.Equal(1, (throughCopy ? copy : list).Count);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference FillWithTemporary(DrawList list, int count)
    {
        var temporary = new object();
        for (int i = 0; i < count; i++) list.Add(DrawKind.Quad).Source2 = i == count - 1 ? temporary : null;
        return new WeakReference(temporary);
    }
}
