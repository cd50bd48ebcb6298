using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Raylib's key codes (the window library's) for the keys the engine knows.</summary>
internal static class KeyMap
{
    private static readonly Key[] s_byCode = new Key[512];

    /// <summary>
    /// Every mapped key; the modifiers come first, so where keys are read once a frame (no window events)
    /// a key pressed in this order sees the modifiers pressed in the same frame as held.
    /// </summary>
    public static readonly (KeyboardKey Raylib, Key Engine)[] Pairs = Build();

    /// <summary>The engine's key for a Raylib key code, or <see cref="Key.None"/>.</summary>
    public static Key FromCode(int code) => code >= 0 && code < s_byCode.Length ? s_byCode[code] : Key.None;

    private static (KeyboardKey, Key)[] Build()
    {
        var pairs = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        };
        for (int i = 0; i < 26; i++) pairs.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) pairs.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) pairs.Add((KeyboardKey.F1 + i, Key.F1 + i));
        pairs.AddRange(
        [
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.Slash, Key.Slash),
        ]);
        foreach (var (code, key) in pairs) s_byCode[(int)code] = key;
        return [.. pairs];
    }
}
