using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>The look the game's screens share: their colours, sounds and the dimmed full-screen panel.</summary>
public static class ScreenStyle
{
    /// <summary>The dark ink of labels on light faces, and of the curtain.</summary>
    public static readonly Color Ink = UiBuilder.DarkInk;

    /// <summary>The dimming behind full-screen panels and the clear screen's card.</summary>
    public static readonly Color PanelColor = new(0.07f, 0.08f, 0.14f, 0.72f);

    /// <summary>The warm yellow of the buttons that go on.</summary>
    public static readonly Color Accent = Color.FromBytes(0xFF, 0xC8, 0x57);

    /// <summary>The face of the settings window.</summary>
    public static readonly Color Paper = Color.FromBytes(0xF4, 0xF1, 0xEA);

    /// <summary>The click of every button.</summary>
    public const string ClickSound = "DM-CGS-01";

    /// <summary>The sound of the button that goes on to the next stage.</summary>
    public const string DecideSound = "Decide";

    /// <summary>
    /// A full-screen dimmed panel that takes the pointer, so nothing behind it is tapped. It is an input
    /// layer over the board that takes every key; the caller gives it what Escape and its own keys do.
    /// </summary>
    public static SceneObject Panel(string name, Transform root, Color? color = null)
    {
        var rect = UiBuilder.Fill(name, root);
        UiBuilder.Image(rect, color ?? PanelColor);
        rect.SceneObject.AddComponent<InputLayer>();
        return rect.SceneObject;
    }

    /// <summary>
    /// The root of a window's template: the whole canvas, faded as one group, and a dimmed area around the
    /// window that hears clicks (what a click there does is the window's to say).
    /// </summary>
    public static (SceneObject Root, CanvasGroup Group, PointerEventTrigger Around) WindowRoot(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateTemplate(name);
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var group = root.AddComponent<CanvasGroup>();
        var outside = UiBuilder.Fill("Outside", root.Transform);
        UiBuilder.Image(outside, PanelColor);
        return (root, group, outside.SceneObject.AddComponent<PointerEventTrigger>());
    }

    /// <summary>A click on the panel itself, around the window it holds (not on the window), runs <paramref name="close"/>.</summary>
    public static void CloseOnClickAround(SceneObject panel, Action close) =>
        panel.AddComponent<PointerEventTrigger>().Add(PointerEventKind.Click, data =>
        {
            if (data.Hovered == panel) close();
        });
}
