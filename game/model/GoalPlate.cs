using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.Libs;

/// <summary>
/// The plate behind a goal number. Goal numbers come in fixed colours, most of them bright and a few
/// dark, so the plate shows whichever of its two faces, dark or pale, the number's colour stands out on
/// more. It decides once, after the goal has coloured its text.
/// </summary>
public sealed class GoalPlate : Component
{
    /// <summary>Brightness of the dark and the pale face, as relative luminance.</summary>
    internal const float DarkFaceLuminance = 0.02f, PaleFaceLuminance = 0.9f;

    [Serialized] private SpriteRenderer? _plate;
    [Serialized] private WorldText? _text;
    [Serialized] private Sprite? _dark;
    [Serialized] private Sprite? _pale;
    private bool _chosen;

    internal void Setup(SpriteRenderer plate, WorldText text, Sprite dark, Sprite pale)
    {
        _plate = plate;
        _text = text;
        _dark = dark;
        _pale = pale;
        plate.Sprite = dark;
    }

    protected override void LateUpdate()
    {
        if (_chosen || _plate is null || _text is null) return;
        _chosen = true;
        float text = Luminance(_text.Color);
        bool pale = Contrast(text, PaleFaceLuminance) > Contrast(text, DarkFaceLuminance);
        _plate.Sprite = pale ? _pale : _dark;
    }

    private static float Contrast(float a, float b) => (Math.Max(a, b) + 0.05f) / (Math.Min(a, b) + 0.05f);

    // Colour channels are stored as they are shown (sRGB); luminance needs them linear.
    private static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
