using System.Numerics;
using App.GameScene.Entities;
using App.GameScene.Libs.StageConfigurations;
using Engine;

namespace App.GameScene.Libs.TestTubes;

/// <summary>Clones the tubes of a stage from one template and lays them out in one or two centred rows.</summary>
public sealed class TestTubeFactory : Component
{
    /// <summary>The most tubes the rows hold.</summary>
    public const int MaxTubes = 10;

    private const float MaxSpacing = 1.2f;
    private const float MaxRowSpan = 4f;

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
        if (num <= 5)
        {
            LocateTubes4(tubes, 0, 5, -0.5f * tubes[0].Height);
        }
        else if (num <= 8)
        {
            LocateTubes4(tubes, 0, 4, factory.UpperY);
            LocateTubes4(tubes, 4, 4, factory.LowerY);
        }
        else
        {
            LocateTubes4(tubes, 0, 5, factory.UpperY);
            LocateTubes4(tubes, 5, 5, factory.LowerY);
        }
        return tubes;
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

    private static void LocateTubes4(TestTube[] tubes, int index, int maxNum, float y)
    {
        int count = Math.Min(tubes.Length - index, maxNum);
        // One tube: 4 / 0 is infinite, so the spacing is the maximum.
        float spacing = Math.Min(MaxSpacing, MaxRowSpan / (count - 1));
        float x = spacing * (count - 1) * -0.5f;
        for (int i = 0; i < count; i++)
        {
            tubes[index + i].Transform.Position = new Vector3(x, y, 0f);
            x += spacing;
        }
    }
}
