/*
 * Checks how a button's colours, its keyboard focus ring and the ground behind it are worked out.
 * The colour tests compute the state and ring colours for many faces and grounds and compare
 * contrast ratios, without running a frame. The ring tests drive the selection through the world's
 * interface, let frames run and then look at the ring object and at the draw order of the rendered
 * items. The ground test stacks images on the canvas and compares the colour a button finds
 * beneath itself with one blended by hand. Colours that went through blending are compared as hex
 * text, which leaves out differences too small for a byte.
 */
using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.Tests.UserInterfaces;

/// <summary>How a button's states look: apart from one another on any face and ground, a weaker disabled state, a focus ring that shows only for the keyboard.</summary>
public sealed class ButtonLookTests : IDisposable
{
    private readonly CanvasWorld _w = new();

    public void Dispose() => _w.Dispose();

    private HeadlessHost Host => _w.Host;

    /// <summary>
    /// The same colour as the #F4F1EA ground in the table below.
    /// </summary>
    private static readonly Color s_paper = Color.FromBytes(0xF4, 0xF1, 0xEA);

    /// <summary>Faces on grounds: every scheme's interface colour on its background, and the windows' buttons on their paper.</summary>
    public static TheoryData<string, string> FacesOnGrounds => new()
    {
        { "#FFFFFF", "#30507A" }, { "#5A4A00", "#FFF3A0" }, { "#5C1238", "#F4A6C8" }, { "#0B3954", "#7EC8F0" },
        { "#404040", "#F5F5F5" }, { "#3D1300", "#FF8A40" }, { "#04240E", "#5CBF6A" }, { "#FFFFFF", "#101014" },
        { "#FFC857", "#F4F1EA" }, { "#FFFFFF", "#F4F1EA" }, { "#F4F1EA", "#F4F1EA" }, { "#1B1F33", "#FFFFFF" },
        { "#808080", "#808080" },
    };

    /// <summary>
    /// The table includes faces equal to their ground, such as #808080 on itself, where there is no
    /// contrast to start from and the states still have to differ from one another.
    /// </summary>
    [Theory]
    [MemberData(nameof(FacesOnGrounds))]
    public void Every_two_states_stand_apart_and_disabled_is_faded_but_readable(string face, string ground)
    {
        // The button is needed only for the state colours that SetColor derives from the face; its
        // place on the canvas plays no part.
        var button = _w.Place("B", 0, 0, 100, 40).AddComponent<BrinButton>();
        button.SetColor(Hex(face));
        var f = ButtonLook.For(button.Colors, Hex(ground));
        var states = new[] { f.Normal, f.Hovered, f.Pressed, f.Disabled };
        // Compares each of the six pairs once. The 0.01 leaves room for rounding in the colours.
        for (int i = 0; i < states.Length; i++)
            for (int j = i + 1; j < states.Length; j++)
                Assert.True(ColorContrast.Ratio(states[i], states[j]) >= ButtonLook.StateStep - 0.01f, $"states {i} and {j}: {states[i].ToHex()} and {states[j].ToHex()}");
        // Disabled has to sink towards the ground, so its contrast has an upper limit here, unlike
        // the pairs above, which have a lower one.
        Assert.True(ColorContrast.Ratio(f.Disabled, f.Ground) <= 2f, $"the disabled face {f.Disabled.ToHex()} stands out from {ground}");

        // The label is held between two limits: readable on the faded face, yet weaker than the
        // label of the live button, taken below as the better of dark ink and white on the normal
        // face.
        var label = ButtonLook.DisabledLabel(f.Disabled, UiBuilder.DarkInk, Color.White);
        float reads = ColorContrast.Ratio(label, f.Disabled);
        Assert.InRange(reads, ColorContrast.Readable, ButtonLook.DisabledLabelContrast + 0.05f);
        Assert.True(reads < ColorContrast.Ratio(ColorContrast.MoreReadable(f.Normal, UiBuilder.DarkInk, Color.White), f.Normal), "the disabled label is not weaker than the live one");
    }

    [Theory]
    [InlineData("#FFFFFF")]
    [InlineData("#000000")]
    [InlineData("#777777")]
    [InlineData("#F4F1EA")]
    [InlineData("#5CBF6A")]
    [InlineData("#FF8A40")]
    public void One_band_of_the_focus_ring_stands_out_three_to_one_from_any_ground_and_the_inner_one_from_the_face(string ground)
    {
        foreach (var face in (string[])["#FFFFFF", "#1B1F33", "#FFC857", "#808080", "#04240E"])
        {
            var (inner, outer) = ButtonLook.RingBands(Hex(face));
            // A ground may come close to one band, so only the better of the two has to reach 3.
            // The inner band also has to reach 3 against the face by itself, whatever the ground
            // is.
            Assert.True(MathF.Max(ColorContrast.Ratio(inner, Hex(ground)), ColorContrast.Ratio(outer, Hex(ground))) >= 3f, $"{face} on {ground}");
            Assert.True(ColorContrast.Ratio(inner, Hex(face)) >= 3f, face);
        }
    }

    [Fact]
    public void The_ring_shows_for_the_keyboard_focus_only_beneath_the_face_and_goes_with_it()
    {
        var (a, b) = (Button("A", 20), Button("B", 200));
        Host.Tick();
        Host.Tap(Centre(a)); // a press selects the button, but shows no ring
        Host.RunFrames(2);
        Assert.Same(a, _w.World.Interface.Selected);
        Assert.False(a.ShowsFocus);
        // A ring that was not created yet and one that is switched off both count as not shown.
        Assert.True(a.FocusRing is null || !a.FocusRing.SceneObject.ActiveSelf);

        _w.World.Interface.Select(b); // what Tab does
        Host.RunFrames(2);
        Assert.True(b.ShowsFocus);
        var ring = b.FocusRing!;
        Assert.True(ring.SceneObject.ActiveInHierarchy);
        // Items come in drawing order, and each is traced to its graphic by reference. A missing
        // item gives -1, so requiring the outer index to be at least 0 and the others to rise also
        // proves that all three were drawn.
        var items = Host.Renderer.LastFrame.Items.ToArray();
        int outer = Array.FindIndex(items, c => ReferenceEquals(c.Source2, ring.Outer));
        int inner = Array.FindIndex(items, c => ReferenceEquals(c.Source2, ring.Inner));
        int face = Array.FindIndex(items, c => ReferenceEquals(c.Source2, b.TargetGraphic));
        Assert.True(outer >= 0 && outer < inner && inner < face, "the ring is drawn just beneath the face");
        // Two bands on each of two opposite sides add four band widths to both width and height,
        // and the equal centres show that they are spread evenly.
        Assert.Equal(items[face].Size + new Vector2(4 * FocusRing.Band), items[outer].Size);
        Assert.Equal(items[face].Center, items[outer].Center);

        // The buttons reach up to y 444 and right to x 300, so this point hits neither.
        Host.Tap(new Vector2(500, 900)); // a press elsewhere takes the focus
        Host.RunFrames(2);
        Assert.False(ring.SceneObject.ActiveSelf);
        _w.World.Interface.Select(b);
        Host.RunFrames(2);
        // The ring was brought back just before, so it is the disabling that has to hide it here.
        b.Interactable = false;
        Host.RunFrames(2);
        Assert.False(ring.SceneObject.ActiveSelf);
        // The ring is a sibling of the button, not its child, so it does not go with the button by
        // itself and has to be removed separately.
        _w.World.Destroy(b.SceneObject);
        Host.Tick();
        Assert.False(ring.SceneObject.IsAlive);
    }

    [Fact]
    public void A_ring_does_not_change_the_order_of_the_buttons_it_sits_among()
    {
        var buttons = new[] { Button("A", 20), Button("B", 140), Button("C", 260) };
        Host.Tick();
        // Focusing each button in turn makes it create its ring, and the rings stay on the canvas
        // afterwards. A, B, C thus becomes ring A, A, ring B, B, ring C, C: indexes shift, but the
        // buttons keep their order.
        foreach (var b in buttons)
        {
            _w.World.Interface.Select(b);
            Host.RunFrames(2);
        }
        Assert.Equal(buttons, _w.Canvas.SceneObject.GetComponentsInChildren<BrinButton>());
        foreach (var b in buttons) Assert.Equal(b.Transform.SiblingIndex - 1, b.FocusRing!.SceneObject.Transform.SiblingIndex);
    }

    [Fact]
    public void The_ground_is_what_the_canvas_draws_behind_the_button()
    {
        var window = _w.Place("Window", 0, 0, 540, 960);
        UiBuilder.Image(window.GetComponent<RectTransform>()!, s_paper);
        var dim = _w.Place("Dim", 0, 0, 540, 960, window.Transform);
        UiBuilder.Image(dim.GetComponent<RectTransform>()!, Color.Black.WithAlpha(0.5f));
        // Covers x 400 to 540 while the button ends at x 120, so its white must not enter the
        // result even though it is drawn after the other two images.
        var aside = _w.Place("Aside", 400, 0, 140, 960, window.Transform);
        UiBuilder.Image(aside.GetComponent<RectTransform>()!, Color.White); // drawn before, but not behind the button
        var button = Button("B", 20, window.Transform);
        Assert.Equal(ColorContrast.Over(Color.Black.WithAlpha(0.5f), s_paper).ToHex(), button.Ground().ToHex());

        var band = _w.Place("Band", 0, 0, 540, 960);
        var picture = UiBuilder.Image(band.GetComponent<RectTransform>()!, Color.White);
        // A single red pixel with alpha 128, under a white tint that leaves it as it is. The
        // ground therefore has to take both the sprite's colour and its partial alpha into
        // account, not just the image's own colour.
        picture.Sprite = new Sprite(ImageAsset.FromPixels("Band", 1, 1, [255, 0, 0, 128]));
        // Placed on the canvas after the band, so what lies behind it is the band over the dimming
        // over the paper, blended in that order.
        var onBand = Button("C", 200); // over the dimmed paper, beside the button B
        var under = ColorContrast.Over(Color.Black.WithAlpha(0.5f), s_paper);
        Assert.Equal(ColorContrast.Over(new Color(1, 0, 0, 128 / 255f), under).ToHex(), onBand.Ground().ToHex());
    }

    /// <summary>
    /// The buttons share a row at y 400 and are 100 wide, so callers keep x values more than 100
    /// apart to avoid overlaps. Without a parent the button goes directly on the canvas.
    /// </summary>
    private BrinButton Button(string name, float x, Transform? parent = null)
    {
        var rect = _w.Place(name, x, 400, 100, 44, parent).GetComponent<RectTransform>()!;
        return UiBuilder.Button(rect, name, Color.White, UiBuilder.DarkInk, 20f);
    }

    /// <summary>
    /// The canvas has one unit per pixel, so the centre of the drawn rectangle can be used as a tap
    /// position directly.
    /// </summary>
    private static Vector2 Centre(BrinButton b)
    {
        var r = b.SceneObject.GetComponent<RectTransform>()!.DrawnRect;
        return r.Center;
    }

    /// <summary>
    /// Expects a hash sign and six hex digits and reads them in pairs: #FFC857 gives 255, 200, 87.
    /// A shorter string throws.
    /// </summary>
    private static Color Hex(string hex) => Color.FromBytes(
        Convert.ToByte(hex.Substring(1, 2), 16), Convert.ToByte(hex.Substring(3, 2), 16), Convert.ToByte(hex.Substring(5, 2), 16));
}
