using System.Numerics;
using App.GameScene.Libs.Balls;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.Libs;

/// <summary>The particle effects of the puzzle: fusion sparkles, the goal's rising stars and the clear confetti.</summary>
public static class Effects
{
    /// <summary>Sorting order of the confetti inside <see cref="ModelTemplates.SortingLayer"/>: above tubes, balls and goals.</summary>
    public const int ConfettiOrder = 20;

    private static readonly Color[] s_confettiColors =
    [
        Color.FromBytes(255, 214, 64), Color.FromBytes(255, 92, 120), Color.FromBytes(80, 200, 255), Color.FromBytes(120, 230, 110),
        Color.FromBytes(190, 110, 255), Color.FromBytes(255, 150, 60), Color.FromBytes(255, 255, 255), Color.FromBytes(60, 230, 200),
    ];

    // The body colour of each ball picture, N2 first; the sparkles of a fusion are drawn from it.
    private static readonly Color[] s_ballColors =
    [
        Color.FromBytes(255, 222, 98), Color.FromBytes(196, 52, 30), Color.FromBytes(165, 238, 176), Color.FromBytes(38, 92, 200),
        Color.FromBytes(255, 162, 202), Color.FromBytes(112, 48, 168), Color.FromBytes(104, 204, 238), Color.FromBytes(168, 28, 70),
        Color.FromBytes(198, 234, 82), Color.FromBytes(0, 124, 128), Color.FromBytes(255, 192, 36), Color.FromBytes(186, 40, 158),
        Color.FromBytes(200, 186, 255), Color.FromBytes(24, 84, 44), Color.FromBytes(250, 150, 118), Color.FromBytes(34, 34, 46),
    ];

    /// <summary>The colour of a ball of <paramref name="number"/>.</summary>
    public static Color BallColor(BallNumber number) => s_ballColors[Math.Clamp((int)number, 1, s_ballColors.Length) - 1];

    /// <summary>Sparkle colours for a ball of <paramref name="number"/>: its colour, a paler tint of it and white.</summary>
    public static Color[] SparklePalette(BallNumber number)
    {
        var c = BallColor(number);
        return [c, c, Color.Lerp(c, Color.White, 0.5f), Color.White];
    }

    // One palette per ball colour, made once: a fusion repaints its sparkles in the frame it happens.
    private static readonly Color[][] s_sparklePalettes = [.. s_ballColors.Select((_, i) => SparklePalette((BallNumber)(i + 1)))];

    /// <summary>
    /// The same colours as <see cref="SparklePalette"/>, from palettes made once and shared by every ball;
    /// effects only read them.
    /// </summary>
    internal static Color[] SharedSparklePalette(BallNumber number) => s_sparklePalettes[Math.Clamp((int)number, 1, s_sparklePalettes.Length) - 1];

    /// <summary>A quick burst of small sparks flying out of a ball that has just fused.</summary>
    public static ParticleSettings FusionSparkles(BallNumber number) => new()
    {
        Burst = 18,
        Duration = 0.3f,
        Lifetime = 0.45f,
        SpeedMin = 1.4f,
        SpeedMax = 3.4f,
        SizeMin = 0.05f,
        SizeMax = 0.12f,
        EndSize = 0f,
        Gravity = new Vector2(0f, -2.5f),
        Radius = 0.22f,
        Palette = SparklePalette(number),
    };

    /// <summary>A ring of golden stars that spreads out and drifts upwards as the goal is met.</summary>
    public static ParticleSettings GoalStars() => new()
    {
        Burst = 28,
        Duration = 0.5f,
        Lifetime = 0.9f,
        // One speed for all: the stars leave together as a widening ring.
        SpeedMin = 1.8f,
        SpeedMax = 1.8f,
        SizeMin = 0.1f,
        SizeMax = 0.17f,
        EndSize = 0.25f,
        Gravity = new Vector2(0f, 2.6f),
        Radius = 0.05f,
        Palette = [Color.FromBytes(255, 224, 90), Color.FromBytes(255, 246, 190), Color.White, Color.FromBytes(255, 190, 60)],
        Seed = 7,
    };

    /// <summary>Confetti shot upwards and raining down, turning as it falls.</summary>
    public static ParticleSettings ConfettiSettings() => new()
    {
        Burst = 90,
        Rate = 50f,
        Duration = 1.2f,
        Lifetime = 2.8f,
        SpeedMin = 5f,
        SpeedMax = 9.5f,
        SizeMin = 0.14f,
        SizeMax = 0.24f,
        EndSize = 0.8f,
        Gravity = new Vector2(0f, -7f),
        Spread = 80f,
        Radius = 0.3f,
        Shape = ShapeKind.Rectangle,
        Palette = s_confettiColors,
        MaxParticles = 400,
        Seed = 11,
    };

    /// <summary>
    /// A confetti effect under <paramref name="parent"/> (at the loaded scene's root when null), drawn
    /// over the puzzle. It does not start by itself: call <see cref="ParticleEffect.Play"/>.
    /// </summary>
    public static ParticleEffect Confetti(World world, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (parent is null) world.MakeCurrent();
        var effect = new SceneObject("Confetti", parent).AddComponent<ParticleEffect>();
        effect.Settings = ConfettiSettings();
        effect.SortingLayer = ModelTemplates.SortingLayer;
        effect.SortingOrder = ConfettiOrder;
        return effect;
    }
}
