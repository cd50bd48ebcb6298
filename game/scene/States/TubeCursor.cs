using System.Numerics;
using App.GameScene.Entities;
using App.GameScene.Libs;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.States;

/// <summary>
/// The keyboard's tube cursor: Left and Right (or A and D) step through the tubes that take taps, Up and
/// Down go to the nearest tube of the other row, and Enter or Space tap the tube under it. It shows from
/// the first of those keys, hides as soon as the mouse is used, and comes back with the next arrow key.
/// It is drawn as a thick outline round the tube's glass, in the colour of the scheme's interface (which
/// stands out on the scheme's background), over everything else of the board, the goal plate included.
/// </summary>
internal sealed class TubeCursor
{
    /// <summary>How far the outline stands off the glass, and how thick its line is, in world units.</summary>
    public const float Gap = 0.1f, Line = 0.07f;

    // Over the goal plate (5) and the padlock (6), so neither hides it.
    private const int Order = 7;

    private readonly World _world;
    private readonly Stage _stage;
    private SpriteRenderer? _bar;
    private Vector2 _lastPointer;
    private bool _pointerKnown;

    public TubeCursor(World world, Stage stage)
    {
        _world = world;
        _stage = stage;
    }

    /// <summary>The tube under the cursor, in record order; -1 before the first key.</summary>
    public int Index { get; private set; } = -1;

    public bool IsVisible { get; private set; }

    /// <summary>Whether the keyboard plays the board: from a board key (an arrow, Enter, Space, 1 to 0) until the mouse is used.</summary>
    public bool UsingKeys { get; private set; }

    /// <summary>The outline's colour: the scheme's interface colour.</summary>
    public Color Color { get; set; } = Color.FromBytes(0xFF, 0xC8, 0x57);

    /// <summary>Whether the cursor's outline is on screen.</summary>
    public bool IsDrawn => _bar is { IsAlive: true } && _bar.SceneObject.ActiveSelf;

    /// <summary>The outline's renderer, once it has been drawn.</summary>
    public SpriteRenderer? Outline => _bar;

    /// <summary>
    /// Once a frame: moves or hides the cursor. Returns the tube that Enter or Space tapped this frame, or
    /// null; <paramref name="tapped"/> says whether they did.
    /// </summary>
    public TestTube? Update(bool boardCovered, bool windowFocus, out bool tapped)
    {
        tapped = false;
        var input = _world.Input;
        var tubes = _stage.TestTubes;
        bool pointerMoved = _pointerKnown && input.PointerPosition != _lastPointer;
        _lastPointer = input.PointerPosition;
        _pointerKnown = true;
        if (input.PrimaryPressed || input.PrimaryReleased || pointerMoved) IsVisible = UsingKeys = false;

        if (!boardCovered && tubes.Count > 0)
        {
            if (AnyTubeKey(input)) UsingKeys = true;
            int step = 0;
            if (input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.A)) step = -1;
            else if (input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.D)) step = 1;
            if (step != 0) Show(Step(step));
            else if (input.WasKeyPressed(Key.Up)) Show(OtherRow(above: true));
            else if (input.WasKeyPressed(Key.Down)) Show(OtherRow(above: false));
            // Not an else: an arrow and Enter typed quickly can fall in one frame, and both count (the move first).
            if ((input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space)) && !input.AltHeld
                && !windowFocus)
            {
                if (IsVisible && Index >= 0 && Index < tubes.Count)
                {
                    tapped = true;
                    Place();
                    return tubes[Index].IsHittable ? tubes[Index] : null;
                }
                // The first Enter shows where it would tap.
                Show(Index >= 0 ? Index : First());
            }
        }
        Place();
        return null;
    }

    private void Show(int index)
    {
        if (index < 0) return;
        Index = index;
        IsVisible = UsingKeys = true;
    }

    private static bool AnyTubeKey(InputState input)
    {
        for (var key = Key.Digit0; key <= Key.Digit9; key++)
            if (input.WasKeyPressed(key)) return true;
        return false;
    }

    private int First()
    {
        var tubes = _stage.TestTubes;
        for (int i = 0; i < tubes.Count; i++)
            if (tubes[i].IsHittable) return i;
        return -1;
    }

    /// <summary>The next tube that takes taps, <paramref name="step"/> along the record order, round the end.</summary>
    private int Step(int step)
    {
        var tubes = _stage.TestTubes;
        // The first key only shows the cursor where it stands.
        if (!IsVisible && Index >= 0 && tubes[Index].IsHittable) return Index;
        int start = Index < 0 ? (step > 0 ? -1 : 0) : Index;
        for (int n = 1; n <= tubes.Count; n++)
        {
            int i = (((start + (step * n)) % tubes.Count) + tubes.Count) % tubes.Count;
            if (tubes[i].IsHittable) return i;
        }
        return -1;
    }

    /// <summary>The tube of the row above or below nearest in x; the cursor stays when there is no such row.</summary>
    private int OtherRow(bool above)
    {
        var tubes = _stage.TestTubes;
        if (Index < 0 || !IsVisible) return Index >= 0 && tubes[Index].IsHittable ? Index : First();
        var here = Home(tubes[Index]);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < tubes.Count; i++)
        {
            if (i == Index || !tubes[i].IsHittable) continue;
            var p = Home(tubes[i]);
            float dy = p.Y - here.Y;
            if (above ? dy <= 0.01f : dy >= -0.01f) continue;
            float score = (MathF.Abs(dy) * 100f) + MathF.Abs(p.X - here.X);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best >= 0 ? best : Index;
    }

    private static Vector3 Home(TestTube tube) => tube.Transform.Position;

    private void Place()
    {
        var tubes = _stage.TestTubes;
        bool show = IsVisible && Index >= 0 && Index < tubes.Count && tubes[Index].IsHittable;
        if (!show)
        {
            if (_bar is { IsAlive: true }) _bar.SceneObject.SetActive(false);
            return;
        }
        var tube = tubes[Index];
        var bar = Bar();
        float width = tube.Width + (2f * Gap);
        bar.Size = new Vector2(width, tube.Height + (2f * Gap));
        bar.Transform.Position = tube.Transform.Position + new Vector3(0f, tube.GlassFoot - Gap, 0f);
        bar.Color = Color;
        bar.SceneObject.SetActive(true);
    }

    private SpriteRenderer Bar()
    {
        if (_bar is { IsAlive: true }) return _bar;
        var obj = new SceneObject("TubeCursor");
        _bar = obj.AddComponent<SpriteRenderer>();
        // The tube's own outline, a size larger: its line is a fraction of its width.
        _bar.Sprite = Sprite.FromShape(ShapeKind.TubeOutline, 1f, 1f, Line / (0.75f + (2f * Gap)), "TubeCursor");
        _bar.Pivot = new Vector2(0.5f, 0f);
        _bar.SortingLayer = ModelTemplates.SortingLayer;
        _bar.SortingOrder = Order;
        return _bar;
    }

    /// <summary>Hides the cursor for good: play is over.</summary>
    public void Stop()
    {
        IsVisible = false;
        if (_bar is { IsAlive: true }) _bar.SceneObject.Destroy();
    }
}
