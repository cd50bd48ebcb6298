/*
 * Checks when the rendering side reports the curtain as closed. The constructor builds a board, an
 * opaque full-screen curtain over it and a title on the curtain; xUnit creates a new instance for
 * each test case, so no case sees another's changes. The tests change the board, the title or the
 * curtain, run frames and read the flag.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// When a frame shows nothing but the closed curtain: the host runs the frames behind it without waiting,
/// so a frame the player could see change must never count as one.
/// </summary>
public sealed class CurtainTests : IDisposable
{
    private readonly InterfaceFixture _ui = new();
    private readonly Image _curtain;
    private readonly Text _title;
    private readonly Image _board;

    public CurtainTests()
    {
        // Added before the curtain, so the board is drawn beneath it and stays hidden.
        _board = _ui.AddImage("Board", 100, 100, 200, 200);
        _curtain = _ui.AddImage("Curtain", 0, 0, 540, 960);
        _curtain.Color = new Color(0.1f, 0.1f, 0.2f);
        _title = new SceneObject("Title", _curtain.Transform).AddComponent<Text>();
        _title.RectTransform.Stretch();
        _title.Content = "Fusion Tubes";
        World.Rendering.Curtain = _curtain;
    }

    private World World => _ui.Host.World;

    private bool Closed => World.Rendering.CurtainClosed;

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void The_closed_curtain_is_closed_from_the_first_frame_and_while_only_what_it_hides_changes()
    {
        _ui.Host.Tick();
        Assert.True(Closed); // the window's first picture
        for (int i = 0; i < 3; i++)
        {
            _board.Color = new Color(i / 3f, 0.5f, 0.5f); // the scene behind moves on
            _ui.Host.Tick();
            Assert.True(Closed);
        }
    }

    [Fact]
    public void Something_leaving_the_curtain_shows_nothing_new_and_anything_appearing_or_moving_on_it_does()
    {
        _ui.Host.RunFrames(2);
        // Order matters from here on, because each check depends on what the frame before it
        // showed. Removing the title leaves the flag set, bringing it back clears the flag for one
        // frame, and an unchanged frame sets it again.
        _title.SceneObject.SetActive(false); // the title goes as the curtain starts to open
        _ui.Host.Tick();
        Assert.True(Closed);
        _title.SceneObject.SetActive(true);
        _ui.Host.Tick();
        Assert.False(Closed);
        _ui.Host.Tick();
        Assert.True(Closed);
        _title.Content = "Loading";
        _ui.Host.Tick();
        Assert.False(Closed);
        _title.RectTransform.AnchoredPosition = new Vector2(0, 40);
        _ui.Host.Tick();
        Assert.False(Closed);
    }

    /// <summary>
    /// These strings select the switch cases below and must match them exactly; an unmatched one
    /// changes nothing, so the curtain stays closed and the case fails.
    /// </summary>
    public static TheoryData<string> Openings => ["see-through", "smaller than the screen", "clipped", "a picture", "gone", "another curtain", "none"];

    [Theory]
    [MemberData(nameof(Openings))]
    public void A_curtain_that_lets_anything_behind_it_show_is_not_closed(string how)
    {
        _ui.Host.RunFrames(2);
        Assert.True(Closed);
        var rect = _curtain.RectTransform;
        switch (how)
        {
            case "see-through": _curtain.Color = _curtain.Color.WithAlpha(0.96f); break;
            // The curtain is placed by its bottom-left corner, so a height of 900 leaves the top
            // 60 pixels uncovered.
            case "smaller than the screen": rect.SizeDelta = new Vector2(540, 900); break;
            case "clipped":
                // The mask covers the lower half of the screen, so the curtain is cut to that half
                // although its own size is unchanged.
                var mask = _ui.AddImage("Mask", 0, 0, 540, 480);
                mask.SceneObject.AddComponent<RectMask>();
                _curtain.Transform.SetParent(mask.Transform);
                break;
            case "a picture": _curtain.Sprite = new Sprite(ImageAsset.FromPixels("cloth", 2, 2, new byte[16])); break;
            case "gone": _curtain.Enabled = false; break;
            case "another curtain": World.Rendering.Curtain = _board; break;
            case "none": World.Rendering.Curtain = null; break;
        }
        // A change on the curtain clears the flag for a single frame; the second frame proves that
        // this opening keeps it cleared.
        _ui.Host.RunFrames(2);
        Assert.False(Closed, how);
    }
}
