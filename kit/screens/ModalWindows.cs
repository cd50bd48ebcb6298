using System.Runtime.CompilerServices;
using Engine;

namespace App.GameScene.UI;

/// <summary>A window over the game that Escape closes: the settings screen, a text window.</summary>
public interface IModalWindow
{
    /// <summary>The window has begun to close; it no longer counts as the one Escape would close.</summary>
    bool IsClosing { get; }

    /// <summary>Whether the window's object is still there.</summary>
    bool IsAlive { get; }
}

/// <summary>
/// The windows open over the game, in the order they opened, so Escape closes the topmost one and only that
/// one on each press, and the board's keys know that something covers it.
/// </summary>
public static class ModalWindows
{
    private sealed class Stack
    {
        public readonly List<IModalWindow> Windows = [];
        public int EscapeTakenFrame = -1;
    }

    // Per world: tests run several worlds, one after another or side by side.
    private static readonly ConditionalWeakTable<World, Stack> s_stacks = [];

    public static void Add(World world, IModalWindow window) => Of(world).Windows.Add(window);

    public static void Remove(World world, IModalWindow window) => Of(world).Windows.Remove(window);

    /// <summary>Whether any window is there, opening, open or closing.</summary>
    public static bool AnyOpen(World world)
    {
        var list = Prune(world);
        return list.Count > 0;
    }

    /// <summary>The most recently opened window that is not closing, or null.</summary>
    public static IModalWindow? Topmost(World world)
    {
        var list = Prune(world);
        for (int i = list.Count - 1; i >= 0; i--)
            if (!list[i].IsClosing) return list[i];
        return null;
    }

    /// <summary>
    /// True once per press of Escape, for the topmost window only: the caller closes itself. Any other window,
    /// or a second ask in the same frame, gets false.
    /// </summary>
    public static bool TakeEscape(World world, IModalWindow window)
    {
        if (!world.Input.WasKeyPressed(Key.Escape)) return false;
        var stack = Of(world);
        int frame = world.Time.FrameCount;
        if (stack.EscapeTakenFrame == frame || !ReferenceEquals(Topmost(world), window)) return false;
        stack.EscapeTakenFrame = frame;
        return true;
    }

    private static Stack Of(World world) => s_stacks.GetValue(world, static _ => new Stack());

    private static List<IModalWindow> Prune(World world)
    {
        var list = Of(world).Windows;
        list.RemoveAll(static w => !w.IsAlive);
        return list;
    }
}
