using System.Numerics;
using App.GameScene.UI;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.Libs.CommonTextWindows;

/// <summary>
/// The text window's template: a dimmed area around a paper panel with the title, the text in a scroll view
/// with a thumb at its side, and a close button. A click on the dimmed area closes the window too.
/// </summary>
public static class CommonTextWindowTemplate
{
    public const float BodyFontSize = 20f;

    public static void Register(World world) => world.Resources.RegisterTemplate(CommonTextWindow.TemplatePath, Build);

    private static SceneObject Build(World world)
    {
        var (root, group, trigger) = ScreenStyle.WindowRoot(world, "CommonTextWindow");

        var panel = UiBuilder.Rect("Panel", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 820));
        // Whole on a short landscape window too.
        panel.SceneObject.AddComponent<FitToCanvas>();
        UiBuilder.Image(panel, ScreenStyle.Paper, ShapeKind.RoundedRectangle, 0.04f);
        var title = UiBuilder.Text(UiBuilder.Rect("Title", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -42), new Vector2(-60, 56)),
            "", 32f, ScreenStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.Wrap = false;

        // The viewport between the title and the close button; the text hangs from its top edge.
        var viewport = UiBuilder.Rect("Viewport", panel.Transform, Vector2.Zero, Vector2.One, new Vector2(-6, -8), new Vector2(-72, -200));
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        var body = UiBuilder.Rect("Body", viewport.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 100), new Vector2(0.5f, 1));
        var content = UiBuilder.Text(body, "", BodyFontSize, ScreenStyle.Ink, TextAnchor.UpperLeft);
        content.RichText = true;
        content.Wrap = true;
        content.FitHeight = true;
        content.BreakLongWords = true;
        scroll.Content = body;
        // The text takes no pointer of its own, so the viewport needs a surface for the wheel and drags.
        var surface = viewport.SceneObject.AddComponent<Image>();
        surface.Color = ScreenStyle.Paper.WithAlpha(0f);

        var track = UiBuilder.Rect("ScrollTrack", panel.Transform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-24, -8), new Vector2(6, -200));
        var trackImage = UiBuilder.Image(track, ScreenStyle.Ink.WithAlpha(0.12f), ShapeKind.RoundedRectangle, 0.5f);
        trackImage.RaycastTarget = false;
        var thumb = UiBuilder.Rect("Thumb", track.Transform, new Vector2(0, 0), new Vector2(1, 1));
        UiBuilder.Image(thumb, ScreenStyle.Ink.WithAlpha(0.45f), ShapeKind.RoundedRectangle, 0.5f).RaycastTarget = false;

        // A button of the kit, like every other: its states and its keyboard focus show as theirs do. The
        // window plays its own close sound, so the button has none.
        var close = UiBuilder.Button(UiBuilder.At("Close", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(200, 60)), "Close", ScreenStyle.Accent, ScreenStyle.Ink, 26f);

        root.AddComponent<CommonTextWindow>().Configure(group, title, content, ScreenStyle.ClickSound, scroll, close, trigger, thumb);
        return root;
    }
}
