using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>
/// The kit's dialog template: a dimmed area over the whole screen that cancels when clicked, and a panel
/// with a title, a content area and the negative and positive buttons side by side at its foot.
/// </summary>
public static class DialogTemplate
{
    public const string Path = "Prefabs/UI/Dialog";

    public static readonly Color PanelColor = Color.FromBytes(0x26, 0x2C, 0x4A);
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color PositiveColor = Color.FromBytes(0x3F, 0xA8, 0x6B);
    public static readonly Color NegativeColor = Color.FromBytes(0x8A, 0x91, 0xA8);

    private static readonly Vector2 s_panelSize = new(440, 330);
    private static readonly Vector2 s_buttonSize = new(180, 64);

    /// <param name="openSe">The sound the dialog plays when shown; empty plays none.</param>
    /// <param name="clickSound">The sound of its two buttons; empty plays none.</param>
    public static void Register(World world, string path = Path, string openSe = "", string clickSound = "", bool cancelable = true) =>
        Register<BrinDialog>(world, path, openSe, clickSound, cancelable);

    /// <summary>The same layout with a dialog of a derived type.</summary>
    public static void Register<TDialog>(World world, string path, string openSe = "", string clickSound = "", bool cancelable = true)
        where TDialog : BrinDialog, new() =>
        world.Resources.RegisterTemplate(path, w => Build<TDialog>(w, openSe, clickSound, cancelable));

    private static SceneObject Build<TDialog>(World world, string openSe, string clickSound, bool cancelable) where TDialog : BrinDialog, new()
    {
        var root = world.CreateTemplate("Dialog");
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        root.AddComponent<CanvasGroup>();
        var dialog = root.AddComponent<TDialog>();
        dialog.IsCancelable = cancelable;
        dialog.OpenSe = openSe;

        var outside = UiBuilder.Image(UiBuilder.Fill("Outside", root.Transform), DimColor);
        outside.SceneObject.AddComponent<DialogOutsideArea>().Dialog = dialog;

        var panel = UiBuilder.At("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, s_panelSize);
        UiBuilder.Image(panel, PanelColor, ShapeKind.RoundedRectangle, 0.08f);
        var title = UiBuilder.Text(UiBuilder.Rect("Title", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -40), new Vector2(-40, 48)),
            "", 30f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        var content = UiBuilder.Rect("Content", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(s_panelSize.X - 40, 140), new Vector2(0.5f, 1f));

        var negative = UiBuilder.Button(UiBuilder.At("Negative", panel.Transform, new Vector2(0.5f, 0f), new Vector2(-100, 56), s_buttonSize), "Cancel", NegativeColor, Color.White, 26f);
        var positive = UiBuilder.Button(UiBuilder.At("Positive", panel.Transform, new Vector2(0.5f, 0f), new Vector2(100, 56), s_buttonSize), "OK", PositiveColor, Color.White, 26f);
        negative.ClickSound = clickSound;
        positive.ClickSound = clickSound;
        dialog.Configure(title, positive.Text!, negative.Text!, content, positive, negative);
        return root;
    }

    /// <summary>A copy of the template at <paramref name="path"/> under <paramref name="parent"/>; null when none is registered there.</summary>
    public static BrinDialog? Instantiate(World world, Transform parent, string path = Path)
    {
        var template = world.Resources.Load<BrinDialog>(path);
        return template is null ? null : world.Instantiate(template, parent);
    }
}
