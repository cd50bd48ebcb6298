/*
 * Drives the debug panel in a headless world, with a full-screen game button underneath it. The
 * constructor resets the panel, starts the scene, registers a Sample and creates the panel, which
 * each test finds closed. Tests open it with F1 or through Open, and work its controls through
 * Press, which finds a control by row and label and taps its centre. Results are read from the
 * Sample's members or from what the renderer drew, while _gameClicks shows whether a tap got
 * through to the game.
 */
using System.ComponentModel;
using System.Numerics;
using Brindle.Debug;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using FusionTubes.Testing;

namespace Brindle.Tests.Debug;

/// <summary>The debug panel: options read by their attributes, grouped and sorted, worked by pointer, F1, on top of everything and holding the pointer.</summary>
public sealed class DebugPanelTests : IDisposable
{
    public enum Shade { Red, Green, Blue }

    /// <summary>A container with one option of each kind, declared out of order.</summary>
    public sealed class Sample
    {
        /// <summary>
        /// A public field, so it also checks that fields stay off the panel: the exact lists in the
        /// options test have no place for it.
        /// </summary>
        public int Runs;

        [Category("B"), DisplayName("実行"), Sort(2)]
        public void Run() => Runs++;

        [Category("B"), DisplayName("段階"), NumberRange(1, 5), Sort(1)]
        public int Level { get; set; } = 1;

        [Category("A"), DisplayName("Speed"), NumberRange(0.5, 2), Increment(0.25)]
        public float Speed { get; set; } = 1f;

        [Category("A"), DisplayName("Shade")]
        public Shade Tint { get; set; }

        /// <summary>
        /// With no attributes, it is expected in the "Default" category, and its row is found by
        /// the property name.
        /// </summary>
        public bool Flag { get; set; }

        public string Ignored { get; set; } = ""; // no control reads strings
        /// <summary>
        /// A property without a setter and a method with a parameter must not become options
        /// either; one that did would break the expected lists.
        /// </summary>
        public int ReadOnly => 3;
        public void WithArgument(int x) { }
    }

    private readonly TempWorld _world = new();
    private readonly Sample _sample = new();
    private int _gameClicks;

    public DebugPanelTests()
    {
        // The panel is reached through static members, so it is reset before and after each test;
        // otherwise options registered by one test could show up in the next.
        DebugPanel.Reset();
        _world.World.Scenes.Register("S", _ =>
        {
            new SceneObject("EventSystem").AddComponent<EventDispatcher>();
            // A full-screen button of the game under the panel, and a canvas that claims the top order of its own.
            var canvas = UiBuilder.Canvas("Game", sortingOrder: short.MaxValue);
            var rect = UiBuilder.Fill("GameButton", canvas.Transform);
            UiBuilder.Image(rect, Color.White);
            rect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => _gameClicks++);
        });
        _world.Host.Start("S");
        DebugPanel.AddOptionContainer(_sample);
        DebugPanel.Create();
        Host.Tick();
    }

    public void Dispose()
    {
        DebugPanel.Reset();
        _world.Dispose();
    }

    private HeadlessHost Host => _world.Host;

    [Fact]
    public void Options_are_read_by_attribute_grouped_by_category_and_sorted()
    {
        var groups = DebugPanel.Options;
        Assert.Equal(["A", "B", "Default"], groups.Select(g => g.Key));
        // Neither option carries a Sort, so they are expected in declaration order, which is not
        // alphabetical.
        Assert.Equal(["Speed", "Shade"], groups[0].Select(o => o.DisplayName));
        Assert.Equal(["段階", "実行"], groups[1].Select(o => o.DisplayName));
        Assert.Equal(["Flag"], groups[2].Select(o => o.Name));
        Assert.Equal([DebugOptionKind.Float, DebugOptionKind.Enum], groups[0].Select(o => o.Kind));
        Assert.Equal([DebugOptionKind.Integer, DebugOptionKind.Action], groups[1].Select(o => o.Kind));
        // Level declares no Increment, so this is the default step.
        Assert.Equal(1.0, groups[1].First().Increment);
    }

    [Fact]
    public void F1_opens_and_closes_the_panel()
    {
        Assert.False(DebugPanel.IsOpen);
        Host.PressKey(Key.F1);
        Assert.True(DebugPanel.IsOpen);
        Host.Tick();
        Assert.Contains("Debug", Host.Renderer.Texts());
        Host.PressKey(Key.F1);
        Assert.False(DebugPanel.IsOpen);
        Host.Tick();
        Assert.DoesNotContain("Debug", Host.Renderer.Texts());
    }

    [Fact]
    public void Steppers_pickers_and_action_buttons_work_by_pointer_within_range_and_increment()
    {
        Open();
        Press("Speed", "+");
        Assert.Equal(1.25f, _sample.Speed);
        // From 1.25, three presses of 0.25 reach 2.0; the other three must change nothing.
        for (int i = 0; i < 6; i++) Press("Speed", "+");
        Assert.Equal(2f, _sample.Speed); // kept to the range
        // Level starts at its minimum of 1, so stepping down must leave it there.
        Press("Level", "-");
        Assert.Equal(1, _sample.Level);
        Press("Level", "+");
        Assert.Equal(2, _sample.Level);
        Press("Tint", ">");
        Assert.Equal(Shade.Green, _sample.Tint);
        // The first press goes from Green back to Red, and the second passes the start of the enum
        // to Blue.
        Press("Tint", "<");
        Press("Tint", "<");
        Assert.Equal(Shade.Blue, _sample.Tint); // wraps round
        Press("Flag", ">");
        Assert.True(_sample.Flag);
        // The row goes by the method's name, while the button inside it carries the display name.
        Press("Run", "実行");
        Assert.Equal(1, _sample.Runs);
        Host.Tick();
        Assert.Contains("2.00", Host.Renderer.Texts());
        Assert.Equal(0, _gameClicks); // the panel held every press
    }

    [Fact]
    public void A_value_changed_elsewhere_shows_on_the_panel()
    {
        Open();
        // Set behind the panel's back, so the new text appears only if the panel reads the value
        // again while open.
        _sample.Speed = 0.75f;
        Host.Tick();
        Host.Tick();
        Assert.Contains("0.75", Host.Renderer.Texts());
    }

    [Fact]
    public void The_open_panel_draws_above_everything_and_takes_the_pointer_then_gives_it_back()
    {
        Open();
        Host.Tap(new Vector2(530, 480)); // outside the panel's column, over the game's button
        Host.Tick();
        Assert.Equal(0, _gameClicks);

        var items = Host.Renderer.LastFrame.Items.ToArray();
        // Taking the button's last draw and the title's first makes the comparison strict. The
        // check on game >= 0 stops a button that was never drawn from passing as -1.
        int game = Array.FindLastIndex(items, c => c.Source2 is Image { SceneObject.Name: "GameButton" });
        int title = Array.FindIndex(items, c => c.Text == "Debug");
        Assert.True(game >= 0 && title > game, $"the panel ({title}) is drawn after the game ({game})");

        // The same tap must now count, which proves that the panel stopped the earlier one and
        // that the point does lie on the button.
        Host.PressKey(Key.F1);
        Host.Tap(new Vector2(530, 480));
        Host.Tick();
        Assert.Equal(1, _gameClicks);
    }

    [Fact]
    public void Japanese_names_are_drawn_in_the_japanese_face_and_latin_ones_in_the_sans()
    {
        Open();
        var texts = Host.Renderer.LastFrame.Items.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Contains(texts, c => c.Text == "段階" && c.Face == FontFace.Japanese);
        Assert.Contains(texts, c => c.Text == "実行" && c.Face == FontFace.Japanese);
        Assert.Contains(texts, c => c.Text == "Speed" && c.Face == FontFace.Sans);
    }

    [Fact]
    public void The_panel_works_while_the_game_is_stopped()
    {
        // A zero time scale halts scaled time, so this fails if opening or pressing waits on it.
        Host.World.Time.TimeScale = 0f;
        Open();
        Press("Speed", "+");
        Assert.Equal(1.25f, _sample.Speed);
    }

    private void Open()
    {
        // Opens the panel directly, leaving F1 to its own test. The ticks let frames run before
        // Press reads drawn rectangles or a test reads texts.
        DebugPanel.Instance!.SetOpen(true);
        Host.Tick();
        Host.Tick();
    }

    /// <summary>Taps the control labelled <paramref name="label"/> in the row of <paramref name="option"/>.</summary>
    private void Press(string option, string label)
    {
        // Rows are named after the member, not its display name: "Tint", not "Shade". Single
        // throws when a row or label is missing or doubled, so a bad name fails here.
        var row = DebugPanel.Instance!.SceneObject.GetComponentsInChildren<RectTransform>().Single(r => r.SceneObject.Name == option);
        var button = row.SceneObject.GetComponentsInChildren<ButtonWithLabel>().Single(b => b.Label?.Content == label);
        var rect = button.SceneObject.GetComponent<RectTransform>()!;
        // The rectangle is in canvas units and the tap in screen pixels, so the centre is
        // multiplied by the root canvas's scale, or by 1 when there is no canvas.
        float scale = Canvas.RootOf(button.SceneObject)?.ScaleFactor ?? 1f;
        Host.Tap(rect.DrawnRect.Center * scale);
        Host.Tick();
    }
}
