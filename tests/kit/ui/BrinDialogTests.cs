/*
 * Runs a dialog through a headless host on a fixed canvas and checks its input lock, fades,
 * sounds, results and clean-up. Three dialog prefabs are registered before the scene starts: a
 * cancelable one with sounds, a fixed silent one and one with its own result. Most tests go
 * through the Open helper, which shows a dialog and runs frames until the dispatcher accepts
 * input; tests about the opening phase instantiate and show it themselves, since that helper would
 * wait the phase out. Taps and keys then drive it, and two lists record what its events reported
 * and in which order. The EventSystemManager stack is checked as well, because a dialog must leave
 * it as deep as it found it.
 */
using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.Tests.UserInterfaces;

/// <summary>
/// The lists and the world are instance fields, and xUnit builds a new instance for each test, so
/// no events, clips or dialogs carry over from one test to the next.
/// </summary>
public sealed class BrinDialogTests : IDisposable
{
    // The template's panel is 440×330 at the centre of a 540×960 canvas, its buttons 100 either side of centre.
    private static readonly Vector2 s_positive = new(370, 371);
    /// <summary>
    /// The panel spans x 50 to 490 and y 315 to 645, so both buttons sit 56 above its lower edge,
    /// at x 270 - 100 and 270 + 100.
    /// </summary>
    private static readonly Vector2 s_negative = new(170, 371);
    /// <summary>
    /// Left of the panel's edge at 50 and below its edge at 315, so a tap here lands on the canvas
    /// but misses the panel.
    /// </summary>
    private static readonly Vector2 s_outside = new(30, 30);

    /// <summary>
    /// The clips and prefabs have to be in place before the scene starts, which is why they are
    /// passed as callbacks. Only the default prefab gets sounds; the silent-dialog test relies on
    /// the fixed one having none.
    /// </summary>
    private readonly CanvasWorld _ui = new(
        content: t => t.WithClip("Open").WithClip("Click"),
        register: w =>
        {
            DialogTemplate.Register(w, openSe: "Open", clickSound: "Click");
            DialogTemplate.Register(w, "Prefabs/UI/FixedDialog", cancelable: false);
            DialogTemplate.Register<ChoiceDialog>(w, "Prefabs/UI/ChoiceDialog");
        });
    private readonly List<BrinDialog.Result> _selected = [];
    /// <summary>
    /// Notes both events in one sequence, so a test can tell that the cancel event came before the
    /// selection.
    /// </summary>
    private readonly List<string> _order = [];

    public void Dispose() => _ui.Dispose();

    private HeadlessHost Host => _ui.Host;
    private EventDispatcher Dispatcher => _ui.Dispatcher;

    /// <summary>A dialog whose positive button reports the index of a chosen item.</summary>
    private sealed class ChoiceDialog : BrinDialog
    {
        /// <summary>
        /// The index goes in as a plain int and comes out of OnSelected cast to Result, so it need
        /// not match a named member of the enum.
        /// </summary>
        public void Choose(int index) => SetResult(index);
    }

    /// <summary>
    /// T has to match the type the prefab at this path was registered with, or the cast throws. The
    /// listeners are attached before Show so that nothing raised during the opening is missed.
    /// </summary>
    private T Open<T>(string path = DialogTemplate.Path) where T : BrinDialog
    {
        var dialog = (T)DialogTemplate.Instantiate(_ui.World, _ui.Canvas.Transform, path)!;
        dialog.OnSelected.AddListener(r => { _selected.Add(r); _order.Add("selected"); });
        dialog.OnCancel.AddListener(() => _order.Add("cancel"));
        dialog.Show();
        // Waiting for input works as the sign that the dialog is open because showing it turns
        // input off first. The limit of 100 frames turns a dialog that stays locked into a failure
        // instead of a hang.
        Assert.True(Host.RunUntil(() => Dispatcher.InputEnabled, 100), "the dialog never let input back on");
        return dialog;
    }

    private BrinDialog Open(string path = DialogTemplate.Path) => Open<BrinDialog>(path);

    /// <summary>
    /// The extra frame lets whatever the tap set off take effect before the caller looks at it.
    /// </summary>
    private void TapAndSettle(Vector2 at)
    {
        Host.Tap(at);
        Host.Tick();
    }

    [Fact]
    public void Showing_plays_the_opening_sound_and_keeps_input_off_until_a_fifth_of_a_second_after_the_quarter_second_fade()
    {
        var dialog = DialogTemplate.Instantiate(_ui.World, _ui.Canvas.Transform)!;
        var group = dialog.GetComponent<CanvasGroup>()!;
        double shown = Host.World.Time.Time;
        dialog.Show();
        Assert.Equal(["Open"], Host.Audio.PlayedClips);

        // NaN stands for a stage not seen yet. If one is not reached within 100 frames its NaN
        // also fails the range checks below, as NaN sorts beneath the lower bound.
        double opaque = double.NaN, enabled = double.NaN;
        for (int frame = 0; frame < 100 && double.IsNaN(enabled); frame++)
        {
            // Checked before each frame, the first included: as long as the group is not fully
            // opaque, input must be off.
            Assert.True(group.Alpha >= 1f || !Dispatcher.InputEnabled);
            Host.Tick();
            if (double.IsNaN(opaque) && group.Alpha >= 1f) opaque = Host.World.Time.Time;
            if (Dispatcher.InputEnabled) enabled = Host.World.Time.Time;
        }
        // Opacity rises by four times the frame time per frame: full after 0.25 s, counted from the frame before.
        Assert.InRange(opaque - shown, 0.22, 0.25);
        // The delay can only end on a frame boundary, so up to 0.02 s more than the nominal 0.2 s
        // is accepted; the 1e-6 absorbs rounding in the summed frame times.
        Assert.InRange(enabled - opaque, 0.2 - 1e-6, 0.22 + 1e-6);
    }

    [Fact]
    public void A_tap_while_the_dialog_opens_reaches_no_button()
    {
        var dialog = DialogTemplate.Instantiate(_ui.World, _ui.Canvas.Transform)!;
        // The listener is attached by hand because the Open helper would return only after input
        // is back, too late for this test.
        dialog.OnSelected.AddListener(_selected.Add);
        dialog.Show();
        Host.RunFrames(14); // opaque by now, input still held off
        TapAndSettle(s_positive);
        Assert.Empty(_selected);
        Assert.False(dialog.IsSelected);
    }

    [Fact]
    public void The_positive_button_reports_the_current_result_and_the_dialog_stays_open()
    {
        var dialog = Open();
        TapAndSettle(s_positive);
        Host.RunFrames(30); // past the button's click throttle
        TapAndSettle(s_positive);
        Assert.Equal([BrinDialog.Result.Positive, BrinDialog.Result.Positive], _selected);
        Assert.True(dialog.IsSelected);
        // Thirty frames would be enough for a fade-out to finish, so a dialog still alive here was
        // not closed by its positive button.
        Host.RunFrames(30);
        Assert.True(dialog.IsAlive);
        Assert.Equal(["Open", "Click", "Click"], Host.Audio.PlayedClips);

        // The negative button stores Negative as the current result and reports it. The positive
        // button reports the stored value and does not set Positive, so the same tap that gave
        // Positive earlier now adds a second Negative.
        TapAndSettle(s_negative);
        Host.RunFrames(30);
        TapAndSettle(s_positive);
        Assert.Equal([BrinDialog.Result.Positive, BrinDialog.Result.Positive, BrinDialog.Result.Negative, BrinDialog.Result.Negative], _selected);
        Assert.Equal((int)BrinDialog.Result.Negative, dialog.GetResult());
    }

    [Fact]
    public void A_derived_dialog_s_own_result_is_what_the_positive_button_reports()
    {
        var dialog = Open<ChoiceDialog>("Prefabs/UI/ChoiceDialog");
        dialog.Choose(4);
        TapAndSettle(s_positive);
        Assert.Equal([(BrinDialog.Result)4], _selected);
    }

    [Fact]
    public void A_click_outside_a_fixed_dialog_changes_nothing()
    {
        var dialog = Open("Prefabs/UI/FixedDialog");
        TapAndSettle(s_outside);
        // Gives a cancel or a close that was started by mistake some frames to show itself before
        // the checks.
        Host.RunFrames(20);
        Assert.Empty(_order);
        Assert.False(dialog.IsSelected);
        Assert.True(dialog.IsAlive);
    }

    [Fact]
    public void A_click_outside_a_cancelable_dialog_cancels_then_reports_and_closes_it_restoring_input()
    {
        var dialog = Open();
        TapAndSettle(s_outside);
        Assert.Equal(["cancel", "selected"], _order);
        Assert.Equal([BrinDialog.Result.Canceled], _selected);
        // The dialog is now fading out and still holds input off, although its result has already
        // been reported.
        Assert.False(Dispatcher.InputEnabled);

        // The object stops being alive first and counts as destroyed at the latest one frame
        // later, hence the extra tick before that check.
        Assert.True(Host.RunUntil(() => !dialog.SceneObject.IsAlive, 30));
        Host.Tick();
        Assert.True(dialog.SceneObject.IsDestroyed);
        Assert.True(Dispatcher.InputEnabled);
        Assert.Equal(0, EventSystemManager.Instance.StateCount);
    }

    [Fact]
    public void Closing_fades_out_over_a_quarter_second_with_input_off_and_a_dialog_without_a_sound_plays_none()
    {
        var dialog = Open("Prefabs/UI/FixedDialog");
        Assert.Empty(Host.Audio.PlayedClips);
        var group = dialog.GetComponent<CanvasGroup>()!;
        double closed = Host.World.Time.Time;
        dialog.Close();

        float previous = group.Alpha;
        // The one-second limit keeps a dialog that does not close from looping for good; the time
        // range below then fails.
        while (dialog.SceneObject.IsAlive && Host.World.Time.Time - closed < 1)
        {
            Host.Tick();
            // Input is checked only while the object lives, because it comes back in the same
            // frame in which the dialog goes.
            if (dialog.SceneObject.IsAlive) Assert.False(Dispatcher.InputEnabled);
            Assert.True(group.Alpha <= previous);
            previous = group.Alpha;
        }
        Assert.Equal(0f, group.Alpha);
        Assert.InRange(Host.World.Time.Time - closed, 0.24, 0.3);
        Assert.True(Dispatcher.InputEnabled); // given back in the frame it went
        Host.Tick();
        Assert.True(dialog.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Closing_twice_fades_out_and_destroys_once_and_pops_the_input_stack_once()
    {
        EventSystemManager.Instance.PushState(true); // an outer state that a second pop would eat
        var dialog = Open();
        // One state is the outer one pushed above, the other is the one the dialog saved when it
        // was shown.
        Assert.Equal(2, EventSystemManager.Instance.StateCount);
        dialog.Close();
        Host.RunFrames(3);
        // Three frames into the fade the dialog still exists, so this call meets a close already
        // under way.
        dialog.Close();
        Host.RunFrames(30);

        Assert.True(dialog.SceneObject.IsDestroyed);
        Assert.Equal(1, EventSystemManager.Instance.StateCount);
        Assert.True(Dispatcher.InputEnabled);
    }

    [Fact]
    public void A_dialog_closed_while_it_opens_still_closes_and_gives_input_back()
    {
        var dialog = DialogTemplate.Instantiate(_ui.World, _ui.Canvas.Transform)!;
        dialog.Show();
        Host.RunFrames(5);
        dialog.Close();
        Assert.True(Host.RunUntil(() => dialog.SceneObject.IsDestroyed, 60));
        // These frames run after the dialog is gone, so a leftover of the interrupted opening
        // would have time to switch input off or push a state.
        Host.RunFrames(20);
        Assert.True(Dispatcher.InputEnabled);
        Assert.Equal(0, EventSystemManager.Instance.StateCount);
    }

    /// <summary>
    /// Pushing and popping have to stay paired however often Show was called: none for a dialog not
    /// shown, one for a dialog shown twice. The stack therefore ends at the depth it had before, 1
    /// with an outer state and 0 without.
    /// </summary>
    [Theory]
    [InlineData(0, false)] // closed without ever being shown: it switched input off and had nothing to restore
    [InlineData(0, true)]  // ... or popped a state some other screen had saved
    [InlineData(2, false)] // shown twice: the second push saved "off" as the state to restore
    public void A_dialog_shown_never_or_twice_gives_input_back_when_it_closes(int shows, bool outerState)
    {
        if (outerState) EventSystemManager.Instance.PushState(true);
        var dialog = DialogTemplate.Instantiate(_ui.World, _ui.Canvas.Transform)!;
        Host.Tick();
        for (int i = 0; i < shows; i++) dialog.Show();
        // Long enough for a shown dialog to finish opening, so Close does not also interrupt a
        // fade-in here.
        Host.RunFrames(40);
        dialog.Close();
        Assert.True(Host.RunUntil(() => dialog.SceneObject.IsDestroyed, 60));
        Host.RunFrames(5);

        Assert.True(Dispatcher.InputEnabled, "interface input stayed off");
        Assert.Equal(outerState ? 1 : 0, EventSystemManager.Instance.StateCount);
        // A second Show must not replay the opening sound, so two calls still count as one.
        Assert.Equal(shows == 0 ? 0 : 1, Host.Audio.Played.Count(p => p.Clip == "Open"));
    }

    [Fact]
    public void Escape_cancels_an_open_cancelable_dialog_as_a_click_outside_does_and_a_fixed_one_stays()
    {
        var dialog = Open();
        Host.PressKey(Key.Escape);
        Assert.Equal([BrinDialog.Result.Canceled], _selected);
        Assert.Equal(["cancel", "selected"], _order);

        // Opened while the first dialog may still be fading out. Its listener writes to the same
        // list, so the single entry checked below shows that the fixed dialog reported nothing.
        var fixedOne = Open("Prefabs/UI/FixedDialog");
        Host.PressKey(Key.Escape);
        Host.RunFrames(30);
        Assert.False(fixedOne.SceneObject.IsDestroyed);
        Assert.Single(_selected);
        Assert.True(Host.RunUntil(() => dialog.SceneObject.IsDestroyed, 60));
    }

    [Fact]
    public void Escape_while_the_dialog_fades_in_does_nothing()
    {
        var dialog = DialogTemplate.Instantiate(_ui.World, _ui.Canvas.Transform)!;
        dialog.OnSelected.AddListener(r => _selected.Add(r));
        dialog.Show();
        Host.RunFrames(3);
        Host.PressKey(Key.Escape);
        // Running on until the dialog is open shows that the early key press was dropped and not
        // kept for later.
        Assert.True(Host.RunUntil(() => Dispatcher.InputEnabled, 100));
        Assert.Empty(_selected);
        Assert.False(dialog.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The reported result tells how far the focus moved: after a single Tab, Enter would have
    /// pressed the negative button instead.
    /// </summary>
    [Fact]
    public void Tab_and_enter_press_the_dialog_s_buttons_once_it_is_open()
    {
        var dialog = Open();
        Host.PressKey(Key.Tab);
        Host.PressKey(Key.Tab); // the negative, then the positive
        Host.PressKey(Key.Enter);
        Assert.Equal([BrinDialog.Result.Positive], _selected);
    }

    [Fact]
    public void Stacked_dialogs_restore_input_in_reverse_order()
    {
        // The states nest: the first dialog saves off and, once open, leaves input on; the second
        // saves that on. Closing the second gives back on, and closing the first gives back off.
        Dispatcher.InputEnabled = false; // the screen under the dialogs had input off
        var first = Open();
        var second = Open();
        second.Close();
        Assert.True(Host.RunUntil(() => second.SceneObject.IsDestroyed, 60));
        Assert.True(Dispatcher.InputEnabled); // back to the first dialog, which was open
        first.Close();
        Assert.True(Host.RunUntil(() => first.SceneObject.IsDestroyed, 60));
        Assert.False(Dispatcher.InputEnabled); // back to the screen's own state
        Assert.Equal(0, EventSystemManager.Instance.StateCount);
    }

    [Fact]
    public void A_content_view_gives_the_content_area_its_height_and_a_view_without_a_rectangle_is_reported()
    {
        var dialog = Open();
        var content = dialog.ContentArea!;
        float width = content.SizeDelta.X;

        var view = new SceneObject("View", _ui.Canvas.Transform);
        view.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 222);
        // The view moves from the canvas into the content area, which takes over the view's height
        // of 222 but keeps its own width, not the view's 300.
        dialog.AddContentView(view);
        Assert.Same(content.Transform, view.Transform.Parent);
        Assert.Equal(new Vector2(width, 222), content.SizeDelta);

        // A plain object has no height to take over. It is still moved into the content area,
        // whose size stays at 222 from the view before, and the log gets an entry.
        var bare = new SceneObject("Bare", _ui.Canvas.Transform);
        dialog.AddContentView(bare);
        Assert.Same(content.Transform, bare.Transform.Parent);
        Assert.Equal(new Vector2(width, 222), content.SizeDelta);
        Assert.Contains((LogLevel.Info, "View has no RectTransform"), Host.LogSink.Entries);
    }

    [Fact]
    public void The_title_reads_and_writes_its_text_and_a_dialog_without_one_reads_null_and_drops_writes()
    {
        var dialog = Open();
        dialog.Title = "Save the stage?";
        Assert.Equal("Save the stage?", dialog.Title);
        dialog.PositiveText = "Yes";
        dialog.NegativeText = "No";
        // The button texts are read from what the renderer drew, so a frame has to run first.
        Host.Tick();
        var texts = Host.Renderer.Texts();
        Assert.Contains("Yes", texts);
        Assert.Contains("No", texts);

        // A dialog component on an empty object has no title text to work with, so writing must be
        // harmless and reading must give null.
        var bare = new SceneObject("Bare", _ui.Canvas.Transform).AddComponent<BrinDialog>();
        bare.Title = "ignored";
        Assert.Null(bare.Title);
    }
}
