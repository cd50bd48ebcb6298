/*
 * Clones a button from a template into the canvas and taps the copy, to show that listeners are
 * carried over while the events, triggers and target graphic belong to the copy.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CloneTests
{
    [Fact]
    public void A_cloned_button_keeps_the_template_listeners_in_its_own_events_and_tints_its_own_graphic()
    {
        using var ui = new InterfaceFixture();
        var template = ui.Host.World.CreateTemplate("Template");
        var image = InterfaceFixture.Place("Button", template.Transform, 100, 100, 100, 100).AddComponent<Image>();
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var trigger = image.SceneObject.AddComponent<PointerEventTrigger>();
        int templateClicks = 0, copyClicks = 0, downs = 0;
        button.OnClick.AddListener(() => templateClicks++);
        trigger.Add(PointerEventKind.Down, _ => downs++);

        var copy = ui.Host.World.Instantiate(button, ui.Canvas.Transform);
        copy.OnClick.AddListener(() => copyClicks++);
        // Tap delivers the press and the next tick the release that clicks. The copy runs the
        // listener inherited from the template and its own, so each counter reaches 1.
        ui.Host.Tap(new Vector2(150, 150));
        ui.Host.Tick();

        Assert.Equal((1, 1, 1), (templateClicks, copyClicks, downs));
        // Still one listener: adding to the copy's event must leave the template's event alone.
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Same(copy.SceneObject.GetComponent<Image>(), copy.TargetGraphic);
        Assert.NotSame(trigger.Triggers[0], copy.SceneObject.GetComponent<PointerEventTrigger>()!.Triggers[0]);
    }
}
