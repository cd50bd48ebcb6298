using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace WindowProbe;

/// <summary>
/// A panel and a line of letters whose meshes run from red at the left to blue at the right: the panel
/// across its width, each letter across its own quad. The window must draw those colours per vertex.
/// </summary>
public static class GradientProbe
{
    public const string SceneName = "GradientProbe";

    /// <summary>Where the panel and the letters sit, in window pixels from the top-left.</summary>
    public static readonly (int Left, int Top, int Width, int Height) Panel = (20, 100, 500, 120), Letters = (20, 400, 500, 160);

    public const string Text = "MMMM";

    public static void Register(World world) => world.Scenes.Register(SceneName, _ => Build());

    private static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;

        var panel = Place(root, "Panel", Panel);
        panel.AddComponent<Engine.UI.Image>().Color = Color.White;
        panel.AddComponent<LeftToRight>();

        var letters = Place(root, "Letters", Letters);
        var text = letters.AddComponent<Engine.UI.Text>();
        text.Content = Text;
        text.FontSize = 150;
        text.Style = FontStyle.Bold;
        text.Wrap = false;
        text.Alignment = TextAnchor.MiddleCenter;
        letters.AddComponent<LeftToRight>();
    }

    private static SceneObject Place(SceneObject root, string name, (int Left, int Top, int Width, int Height) at)
    {
        var obj = new SceneObject(name, root.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(at.Left, -at.Top);
        rect.SizeDelta = new Vector2(at.Width, at.Height);
        return obj;
    }

    /// <summary>Paints each quad (six vertices) red at its left edge and blue at its right, whatever colour it had.</summary>
    private sealed class LeftToRight : Component, IMeshModifier
    {
        public void ModifyMesh(List<UIVertex> vertices)
        {
            for (int quad = 0; quad + 6 <= vertices.Count; quad += 6)
            {
                float left = float.MaxValue, right = float.MinValue;
                for (int i = quad; i < quad + 6; i++)
                {
                    left = MathF.Min(left, vertices[i].Position.X);
                    right = MathF.Max(right, vertices[i].Position.X);
                }
                for (int i = quad; i < quad + 6; i++)
                {
                    var v = vertices[i];
                    v.Color = v.Position.X <= left ? new Color(1f, 0f, 0f) : v.Position.X >= right ? new Color(0f, 0f, 1f) : v.Color;
                    vertices[i] = v;
                }
            }
        }
    }
}
