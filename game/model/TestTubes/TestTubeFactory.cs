using System.Numerics;
using App.GameScene.Entities;
using App.GameScene.Libs.StageConfigurations;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.Libs.TestTubes;

/// <summary>
/// Clones the tubes of a stage from one template and lays them out in one or two centred rows. A stage
/// built in a landscape window puts all its tubes in one row instead, however many there are, so the
/// board is wide and low like the window.
/// </summary>
public sealed class TestTubeFactory : Component
{
    /// <summary>The most tubes the rows hold.</summary>
    public const int MaxTubes = 10;

    private const float MaxSpacing = 1.2f;
    private const float MaxRowSpan = 4f;

    /// <summary>The span of the landscape row between its outer tube centres: ten tubes stand 1 apart, as five do in portrait.</summary>
    private const float WideRowSpan = 9f;

    [Serialized] private Transform? _upperRow;
    [Serialized] private Transform? _lowerRow;
    [Serialized] private Transform? _singleRow;
    [Serialized] private TestTube? _testTubeTemplate;

    internal void Setup(Transform upperRow, Transform lowerRow, Transform singleRow, TestTube testTubeTemplate)
    {
        _upperRow = upperRow;
        _lowerRow = lowerRow;
        _singleRow = singleRow;
        _testTubeTemplate = testTubeTemplate;
    }

    /// <summary><paramref name="num"/> tubes of <paramref name="capacity"/>, laid out, in creation order.</summary>
    public static TestTube[] Create(int num, int capacity)
    {
        var factory = GetInstance();
        var tubes = CreateTubes(factory, num, capacity);
        if (tubes.Length == 0) return tubes;
        if (IsWide(factory.World.Screen) && num <= MaxTubes) LocateTubes4(tubes, 0, num, -0.5f * tubes[0].Height, WideRowSpan);
        else foreach (var row in factory.Rows(num, tubes[0].Height)) LocateTubes4(tubes, row.Start, row.Count, row.Y, MaxRowSpan);
        return tubes;
    }

    /// <summary>Whether a stage built on <paramref name="screen"/> takes the one landscape row: the window is not taller than wide.</summary>
    public static bool IsWide(ScreenInfo screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return screen.Orientation is not (DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown);
    }

    /// <summary>
    /// Why <paramref name="num"/> tubes of <paramref name="capacity"/> would not fit the layout, or null when
    /// they do. Each tube needs the room from the foot of its hit area to the top of a ball lifted at its
    /// entrance; that room must lie inside the main camera's smallest view (the view at its reference
    /// aspect), and in two rows the lower row's room must end below the upper row's. Rows are never wider
    /// than the row span, so only the height can fail. The portrait rows are checked whatever the window:
    /// a record either fits them or not.
    /// </summary>
    /// <exception cref="InvalidOperationException">The scene has no factory or no main camera.</exception>
    public static string? FindFitProblem(int num, int capacity)
    {
        var factory = GetInstance();
        var camera = factory.World.Rendering.MainCamera ?? throw new InvalidOperationException("The scene has no main camera.");
        string? problem = factory.FitProblem(num, capacity, camera);
        if (problem is null) return null;
        int most = capacity - 1;
        while (most > 0 && factory.FitProblem(num, most, camera) is not null) most--;
        string room = most > 0 ? $"{num} tubes hold {most} balls each at most" : $"{num} tubes do not fit at any capacity";
        return $"{problem}; {room}.";
    }

    private string? FitProblem(int num, int capacity, Camera camera)
    {
        float height = TestTube.HeightFor(capacity);
        float below = TestTube.HitMarginBelow;
        float above = height + TestTube.EntranceOffsetY + Ball.Radius;
        float viewTop = camera.Transform.Position.Y + camera.OrthographicSize;
        float viewBottom = camera.Transform.Position.Y - camera.OrthographicSize;
        var rows = Rows(num, height);
        string upper = rows.Length == 1 ? "the tubes" : "the upper tubes";
        string lower = rows.Length == 1 ? "the tubes" : "the lower tubes";
        if (rows[0].Y + above > viewTop) return $"a ball lifted out of {upper} would leave the top of the screen";
        if (rows[^1].Y - below < viewBottom) return $"{lower} would reach past the bottom of the screen";
        if (rows.Length == 2 && rows[1].Y + above > rows[0].Y - below)
            return "the lower row of tubes, with a ball lifted above it, would reach into the upper row, and taps would find the wrong tube";
        return null;
    }

    /// <summary>The rows of a layout: up to five tubes in one centred row, more in an upper and a lower row.</summary>
    private (int Start, int Count, float Y)[] Rows(int num, float height)
    {
        if (num <= 5) return [(0, 5, -0.5f * height)];
        int perRow = num <= 8 ? 4 : 5;
        return [(0, perRow, UpperY), (perRow, perRow, LowerY)];
    }

    /// <summary>The factory of the loaded scene, searched anew on every call.</summary>
    /// <exception cref="InvalidOperationException">The scene has none.</exception>
    public static TestTubeFactory GetInstance() =>
        World.Current.FindFirst<TestTubeFactory>() ?? throw new InvalidOperationException("The scene has no TestTubeFactory.");

    /// <summary>Binds the goal of every tube whose record has one; the goals in tube order.</summary>
    public static TestTubeGoal[] SetGoalTubeGoals(TubeConfig[] tubeConfig, TestTube[] testTubes)
    {
        ArgumentNullException.ThrowIfNull(tubeConfig);
        ArgumentNullException.ThrowIfNull(testTubes);
        var goals = new List<TestTubeGoal>();
        for (int i = 0; i < tubeConfig.Length; i++)
            if (tubeConfig[i].HasGoal) goals.Add(TestTubeGoal.Initialize(testTubes[i], tubeConfig[i].GoalNumber));
        return goals.ToArray();
    }

    private float UpperY => (_upperRow ?? throw new InvalidOperationException("The factory has no upper row.")).Position.Y;

    private float LowerY => (_lowerRow ?? throw new InvalidOperationException("The factory has no lower row.")).Position.Y;

    private static TestTube[] CreateTubes(TestTubeFactory factory, int num, int capacity)
    {
        var template = factory._testTubeTemplate ?? throw new InvalidOperationException("The factory has no tube template.");
        var tubes = new TestTube[Math.Max(0, num)];
        for (int i = 0; i < tubes.Length; i++)
        {
            tubes[i] = factory.World.Instantiate(template);
            tubes[i].Initialize(capacity);
        }
        return tubes;
    }

    private static void LocateTubes4(TestTube[] tubes, int index, int maxNum, float y, float rowSpan)
    {
        int count = Math.Min(tubes.Length - index, maxNum);
        // One tube: 4 / 0 is infinite, so the spacing is the maximum.
        float spacing = Math.Min(MaxSpacing, rowSpan / (count - 1));
        float x = spacing * (count - 1) * -0.5f;
        for (int i = 0; i < count; i++)
        {
            tubes[index + i].Transform.Position = new Vector3(x, y, 0f);
            x += spacing;
        }
    }
}
