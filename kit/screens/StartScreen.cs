/*
 * Builds the tap prompt's panel under a given root and returns it with its pointer trigger, to
 * which no handler is attached here.
 */
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>The start screen: one tap anywhere.</summary>
public static class StartScreen
{
    public sealed record Parts(SceneObject Screen, PointerEventTrigger Trigger);

    public static Parts Build(Transform root)
    {
        var start = ScreenStyle.Panel("StartScreen", root);
        UiBuilder.Text(UiBuilder.Fill("Label", start.Transform), "Tap to start", 44f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The trigger goes on the panel itself, not the label, so it belongs to the whole screen's
        // object.
        return new Parts(start, start.AddComponent<PointerEventTrigger>());
    }
}
