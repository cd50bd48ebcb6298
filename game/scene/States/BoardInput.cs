using System.Numerics;
using App.GameScene.Controllers;
using App.GameScene.Entities;
using App.GameScene.Libs.TestTubes;
using Engine.Core;
using Engine.Input;

namespace App.GameScene.States;

/// <summary>
/// Every way of tapping a tube, in one place: a pointer release the interface did not take, Enter or Space
/// at the keyboard's tube cursor, a tube key (1 to 9, 0 for the tenth tube), or a tap handed in by
/// automation. All of them ask the one question whether the board hears input now.
/// </summary>
internal sealed class BoardInput
{
    private readonly World _world;
    private readonly Stage _stage;
    private readonly UiController _ui;
    private readonly TestTubeFinder _finder;
    // Taps handed in by scripts, taken one at a time whenever play reads a tap.
    private readonly Queue<int> _handedIn = new();
    // The tube Enter or Space tapped at the cursor this frame, read by the tap of this frame.
    private (bool Tapped, TestTube? Tube) _cursorTap;

    public BoardInput(World world, Stage stage, UiController ui, TestTubeFinder finder)
    {
        _world = world;
        _stage = stage;
        _ui = ui;
        _finder = finder;
        Cursor = new TubeCursor(world, stage);
        Numbers = new TubeNumbers(stage);
    }

    /// <summary>The keyboard's tube cursor.</summary>
    public TubeCursor Cursor { get; }

    /// <summary>The tubes' numbers, shown while the keyboard plays.</summary>
    public TubeNumbers Numbers { get; }

    /// <summary>
    /// Whether the board hears input now: nothing covers it. While a window, screen or curtain covers it,
    /// no tap, tube key, cursor key or handed-in tap reaches it.
    /// </summary>
    public bool HearsInput => !_ui.IsBoardCovered;

    /// <summary>Taps handed in and not taken yet.</summary>
    public int PendingTaps => _handedIn.Count;

    /// <summary>Hands in a tap on tube <paramref name="index"/> (record order), taken the next time play reads a tap, as the player's would be.</summary>
    public void Tap(int index) => _handedIn.Enqueue(index);

    /// <summary>Drops the taps handed in and not taken yet (a shown solution the player stopped).</summary>
    public void DropHandedIn() => _handedIn.Clear();

    /// <summary>Once a frame, before play reads its tap: moves or hides the cursor and notes a tap at it.</summary>
    /// <param name="tubesNamed">Whether a note on screen names tubes by number (a hint): the numbers show with it.</param>
    public void Update(bool tubesNamed = false)
    {
        Cursor.Color = _ui.UiColor;
        var tapped = Cursor.Update(!HearsInput, _ui.HasWindowFocus, out bool didTap);
        _cursorTap = (didTap, tapped);
        Numbers.Show(Cursor.UsingKeys || tubesNamed, _ui.UiColor);
    }

    /// <summary>Takes the cursor and the numbers off the board: play is over.</summary>
    public void Stop()
    {
        Cursor.Stop();
        Numbers.Stop();
    }

    /// <summary>
    /// A tap on a tube this frame. True when there was one; <paramref name="tube"/> is then the tube it hit,
    /// or null when it hit none (or a tube that takes no taps).
    /// </summary>
    public bool TryTap(out TestTube? tube)
    {
        tube = null;
        if (!HearsInput) return false;
        if (_handedIn.TryDequeue(out int handed))
        {
            tube = Hittable(handed);
            return true;
        }
        var input = _world.Input;
        if (input.PrimaryReleasedInWorld)
        {
            var p = input.PointerPosition;
            tube = _finder.Hit(new Vector3(p.X, p.Y, 0));
            return true;
        }
        if (_cursorTap.Tapped)
        {
            tube = _cursorTap.Tube;
            return true;
        }
        int key = PressedTubeKey(input);
        if (key < 0) return false;
        tube = Hittable(key);
        return true;
    }

    private TestTube? Hittable(int index)
    {
        var tubes = _stage.TestTubes;
        return index >= 0 && index < tubes.Count && tubes[index].IsHittable ? tubes[index] : null;
    }

    private static int PressedTubeKey(InputState input)
    {
        for (int i = 0; i < 10; i++)
        {
            var key = i == 9 ? Key.Digit0 : Key.Digit1 + i;
            if (input.WasKeyPressed(key)) return i;
        }
        return -1;
    }
}
