/*
 * Checks who receives a key or a click when input layers lie over each other and over the game
 * world. InterfaceFixture supplies the host and a canvas; Layer puts a layer on it that writes
 * what it hears to the shared list _heard. A test ticks once after building its layers, then sends
 * input through the host. It compares _heard with the expected order, asks the input whether the
 * world got the key or click, or reads the state of the stack. The list is never cleared, so a
 * check covers everything heard since the test began.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.SceneGraph;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Input;

/// <summary>The stack of input layers: keys to the layer drawn on top and no further, one Escape per layer, focus, hotkeys, the pointer.</summary>
public sealed class InputLayerStackTests : IDisposable
{
    private readonly InterfaceFixture _ui = new();
    /// <summary>
    /// Entries have the form "layer key", in the order heard. One list for all layers makes the
    /// order between layers testable.
    /// </summary>
    private readonly List<string> _heard = [];

    public void Dispose() => _ui.Dispose();

    private HeadlessHost Host => _ui.Host;
    private InputLayerStack Layers => Host.World.InputLayers;

    /// <summary>A full-screen layer under <paramref name="parent"/> that notes every key it hears and closes on Escape.</summary>
    private InputLayer Layer(string name, Transform parent, LayerKeys keys = LayerKeys.All)
    {
        var obj = InterfaceFixture.Place(name, parent, 0, 0, 540, 960);
        var layer = obj.AddComponent<InputLayer>();
        layer.Keys = keys;
        layer.OnKey = p => _heard.Add($"{name} {p.Key}");
        // Closing only marks the layer; its object stays active. That lets a test tell a layer
        // that is closing from one that is gone.
        layer.OnEscape = () =>
        {
            _heard.Add($"{name} Escape");
            layer.IsClosing = true;
        };
        return layer;
    }

    /// <summary>
    /// Makes a canvas of its own, so that a layer's place can be set by sorting order and not by
    /// its place among siblings.
    /// </summary>
    private Canvas OverlayCanvas(int order)
    {
        var canvas = new SceneObject("Overlay " + order).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    private void Press(Key key)
    {
        // PressKey runs a frame itself, as the CoverProbe test shows; the Tick adds one more.
        Host.PressKey(key);
        Host.Tick();
    }

    [Theory]
    [InlineData("siblings")]     // the later sibling is drawn over the earlier one, whichever was made first
    [InlineData("canvases")]     // a canvas of a higher order is drawn over one made later
    [InlineData("nested")]       // a layer inside another is drawn over it
    public void A_key_goes_to_the_layer_drawn_on_top_and_no_further(string setup)
    {
        // In the first two setups Top is made before Beneath, so a stack ordered by age would pick
        // the wrong layer. In the nested one the parent has to exist first.
        switch (setup)
        {
            case "siblings":
                var first = InterfaceFixture.Place("First", _ui.Canvas.Transform, 0, 0, 1, 1);
                Layer("Top", _ui.Canvas.Transform);
                Layer("Beneath", first.Transform);
                break;
            case "canvases":
                Layer("Top", OverlayCanvas(10).Transform);
                Layer("Beneath", OverlayCanvas(5).Transform);
                break;
            default:
                var beneath = Layer("Beneath", _ui.Canvas.Transform);
                Layer("Top", beneath.Transform);
                break;
        }
        Host.Tick();

        Press(Key.D);
        Press(Key.Digit3);

        Assert.Equal(["Top D", "Top Digit3"], _heard);
        Assert.False(Host.World.Input.WasKeyPressedInWorld(Key.Digit3));
        Assert.Equal("Top", Layers.KeyboardOwner?.SceneObject.Name);
    }

    [Fact]
    public void Each_escape_closes_one_layer_even_two_in_one_frame_and_a_closing_layer_still_covers()
    {
        var bottom = Layer("Bottom", _ui.Canvas.Transform);
        Layer("Middle", _ui.Canvas.Transform);
        Layer("Top", _ui.Canvas.Transform);
        Host.Tick();

        // Queued as one action, so that both presses fall into the single Tick below;
        // Host.PressKey would give each a frame of its own.
        Host.Input.Enqueue(i =>
        {
            i.PressKey(Key.Escape);
            i.ReleaseKey(Key.Escape);
            i.PressKey(Key.Escape);
            i.ReleaseKey(Key.Escape);
        });
        Host.Tick();

        Assert.Equal(["Top Escape", "Middle Escape"], _heard);
        Assert.True(Layers.BoardCovered); // closing layers are still drawn
        // Top and Middle are both closing now, so the key passes them and reaches Bottom.
        Press(Key.X);
        Assert.Equal("Bottom X", _heard[^1]);
        // With Bottom inactive, Middle and Top are the two layers shown. Index 1 is still valid
        // after the first Destroy, because objects go at the end of the frame.
        bottom.SceneObject.SetActive(false);
        Host.World.Destroy(Layers.Shown[0].SceneObject);
        Host.World.Destroy(Layers.Shown[1].SceneObject);
        Host.Tick();
        Assert.False(Layers.BoardCovered);
        Assert.Empty(Layers.Shown);
    }

    [Fact]
    public void A_hotkey_runs_whatever_is_open_and_no_layer_hears_it()
    {
        Layer("Window", _ui.Canvas.Transform);
        int toggles = 0;
        // The hotkey lasts until the handle is disposed; after that the same key goes to the
        // window like any other.
        var handle = Layers.AddHotkey(Key.F1, _ => toggles++);
        Host.Tick();

        Press(Key.F1);
        Assert.Equal(1, toggles);
        Assert.Empty(_heard);

        handle.Dispose();
        Press(Key.F1);
        Assert.Equal(1, toggles);
        Assert.Equal(["Window F1"], _heard);
    }

    [Fact]
    public void Tab_keeps_the_focus_inside_the_top_layer_and_enter_presses_the_focused_button()
    {
        var beneath = Layer("Beneath", _ui.Canvas.Transform);
        var (under, _) = _ui.AddButton("Under", 0, 0, 50, 50, beneath.Transform);
        var top = Layer("Top", _ui.Canvas.Transform);
        var (a, _) = _ui.AddButton("A", 100, 100, 50, 50, top.Transform);
        var (b, _) = _ui.AddButton("B", 200, 100, 50, 50, top.Transform);
        var (off, _) = _ui.AddButton("Off", 300, 100, 50, 50, top.Transform);
        off.Interactable = false;
        var clicks = new List<string>();
        // Listening on all four buttons means that a press on the covered or the disabled one
        // would show up by name.
        foreach (var button in (Button[])[under, a, b, off]) button.OnClick.AddListener(() => clicks.Add(button.SceneObject.Name));
        Host.Tick();

        Press(Key.Tab);
        Assert.Same(a, Host.World.Interface.Selected);
        Press(Key.Tab);
        // The order is A, B and back to A: Off is skipped as not interactable, and Under lies
        // outside the top layer.
        Press(Key.Tab); // past the last live one, round to the first
        Assert.Same(a, Host.World.Interface.Selected);
        // Shift is queued ahead of the Tab so that it is held when the Tab arrives. Going
        // backwards from A, the focus wraps round to B.
        Host.Input.Enqueue(i => i.PressKey(Key.LeftShift));
        Press(Key.Tab);
        Host.Input.Enqueue(i => i.ReleaseKey(Key.LeftShift));
        Assert.Same(b, Host.World.Interface.Selected);

        Press(Key.Enter);
        Press(Key.Space);
        Assert.Equal(["B", "B"], clicks);
        // The stack's own keys never reach the layer's handler (the Shift held with a Tab does).
        Assert.Equal(["Top LeftShift"], _heard);
    }

    [Fact]
    public void A_focus_layer_takes_tab_and_enter_on_its_buttons_and_leaves_every_other_key_to_the_world()
    {
        var notice = Layer("Notice", _ui.Canvas.Transform, LayerKeys.Focus);
        // Without this the notice would cover the board although it leaves most keys to the world.
        notice.CoversBoard = false;
        var (undo, _) = _ui.AddButton("Undo", 100, 100, 50, 50, notice.Transform);
        int clicks = 0;
        undo.OnClick.AddListener(() => clicks++);
        Host.Tick();

        // PressKey is called without a further Tick in these steps, so each check follows the
        // frame that carried the key.
        Host.PressKey(Key.Enter); // nothing focused yet: the world's
        Assert.True(Host.World.Input.WasKeyPressedInWorld(Key.Enter));
        Host.PressKey(Key.Tab);
        Assert.Same(undo, Host.World.Interface.Selected);
        Host.PressKey(Key.Digit2);
        Assert.True(Host.World.Input.WasKeyPressedInWorld(Key.Digit2));
        // The same key as at the start, but now a button has the focus: it is clicked and the
        // world does not get the key.
        Host.PressKey(Key.Enter);
        Assert.False(Host.World.Input.WasKeyPressedInWorld(Key.Enter));
        Assert.True(Layers.HoldsFocus);
        Assert.Equal(1, clicks);
        Press(Key.Escape);
        // Neither the digit nor the Escape was noted, since a layer with Focus keys has no part in
        // them.
        Assert.Empty(_heard);
        Assert.False(Layers.BoardCovered);
    }

    [Fact]
    public void A_layer_that_takes_escape_alone_puts_itself_away_and_leaves_the_rest_beneath()
    {
        Layer("Window", _ui.Canvas.Transform);
        var notice = Layer("Notice", _ui.Canvas.Transform, LayerKeys.Escape);
        notice.CoversBoard = false;
        Host.Tick();

        // The notice passes on all but Escape. Tab leaves no entry because the stack uses it for
        // focus; D goes down to the window, and so does the second Escape once the notice is
        // closing.
        Press(Key.Tab);
        Press(Key.D);
        Press(Key.Escape);
        Press(Key.Escape);

        Assert.Equal(["Window D", "Notice Escape", "Window Escape"], _heard);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Beneath_a_layer_that_takes_the_pointer_nothing_hears_it_even_where_the_layer_has_nothing(bool takesPointer, int clicksBeneath)
    {
        var (beneath, _) = _ui.AddButton("Beneath", 100, 100, 100, 100);
        int clicked = 0, above = 0;
        beneath.OnClick.AddListener(() => clicked++);
        // A layer with no target of its own, and a button on a canvas drawn over it.
        var layer = InterfaceFixture.Place("Layer", _ui.Canvas.Transform, 0, 0, 10, 10).AddComponent<InputLayer>();
        // The layer is small and away from the clicks, so only this flag can keep them from the
        // button beneath.
        layer.TakesPointer = takesPointer;
        var higher = OverlayCanvas(5);
        var (over, _) = _ui.AddButton("Over", 300, 100, 100, 100, higher.Transform);
        over.OnClick.AddListener(() => above++);
        Host.Tick();

        Host.Click(new Vector2(150, 150));
        Host.Tick();
        Assert.Equal(clicksBeneath, clicked);
        Host.Click(new Vector2(450, 450)); // on nothing at all
        Host.Tick();
        // A click that hits no button belongs to the world, unless the layer takes the pointer.
        Assert.Equal(!takesPointer, Host.World.Input.PrimaryReleasedInWorld);
        Host.Click(new Vector2(350, 150));
        Host.Tick();
        // Expected in both cases: the layer holds the pointer back from what is beneath it, not
        // from a canvas drawn above.
        Assert.Equal(1, above);
    }

    [Fact]
    public void A_layer_shown_while_a_condition_holds_covers_only_then()
    {
        bool closed = true;
        var curtain = InterfaceFixture.Place("Curtain", _ui.Canvas.Transform, 0, 0, 540, 960).AddComponent<InputLayer>();
        // Covering the board and taking keys are separate: this layer does the first without the
        // second.
        curtain.Keys = LayerKeys.None;
        curtain.ShownWhile = () => closed;
        Host.Tick();
        Assert.True(Layers.BoardCovered);
        Host.PressKey(Key.R);
        Assert.True(Host.World.Input.WasKeyPressedInWorld(Key.R)); // it takes no key
        closed = false;
        // No frame has run since the variable changed, so the condition must be asked when
        // BoardCovered is read.
        Assert.False(Layers.BoardCovered);
    }

    [Fact]
    public void While_a_frame_runs_the_board_counts_as_covered_by_a_layer_a_key_closed_in_it()
    {
        var help = Layer("Help", _ui.Canvas.Transform);
        // The layer goes inactive while the key is being delivered, before the probe's Update of
        // the same frame.
        help.OnKey = _ => help.SceneObject.SetActive(false);
        var probe = new SceneObject("Board").AddComponent<CoverProbe>();
        Host.Tick();

        // No Tick follows, as the probe has to take its sample in the frame that PressKey runs.
        Host.PressKey(Key.Digit2);

        Assert.False(help.SceneObject.ActiveSelf);
        Assert.True(probe.CoveredInUpdate); // the 2 was the help's, not the board's
        Assert.False(Layers.BoardCovered);  // the frame is over
    }

    /// <summary>
    /// Reads BoardCovered from inside Update, because the answer is already different when the
    /// frame is over and the test can ask.
    /// </summary>
    private sealed class CoverProbe : Component
    {
        public bool CoveredInUpdate;

        protected internal override void Update()
        {
            // Uses WasKeyPressed and not the InWorld form, so it notices the key even though a
            // layer took it.
            if (World.Input.WasKeyPressed(Key.Digit2)) CoveredInUpdate = World.InputLayers.BoardCovered;
        }
    }
}
