using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;

namespace App.GameScene.Libs.StageConfigurations;

/// <summary>
/// Checks a stage record against what building the stage relies on, before anything is created: a
/// record that passes builds without leaving balls outside tubes and without an endless split.
/// </summary>
public static class StageConfigValidator
{
    /// <summary>The tallest tube a stage may ask for; taller ones leave the screen.</summary>
    public const int MaxCapacity = PuzzleBoard.MaxCapacity;

    /// <exception cref="StageConfigException">The record breaks one of the rules; the message names the field.</exception>
    public static void Validate(StageConfig config, string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(config);
        var tubes = config.TestTubes;
        if (tubes is null || tubes.Length == 0) throw Fail(resourcePath, "TestTubes", "lists no tubes; a stage needs at least one.");
        if (tubes.Length > PuzzleBoard.MaxTubes)
            throw Fail(resourcePath, "TestTubes", $"lists {tubes.Length} tubes; at most {PuzzleBoard.MaxTubes} fit.");
        if (config.TestTubeCapacity is < 1 or > MaxCapacity)
            throw Fail(resourcePath, "TestTubeCapacity", $"is {config.TestTubeCapacity}; it must be 1 to {MaxCapacity}.");
        if (!Enum.IsDefined(config.GoalKind)) throw Fail(resourcePath, "GoalKind", $"is {(int)config.GoalKind}, which is no goal kind.");
        if (config.GoalKind == GoalKind.ReduceToOne) CheckNumber(config.GoalNumber, resourcePath, "GoalNumber");

        for (int i = 0; i < tubes.Length; i++)
        {
            if (tubes[i].HasGoal) CheckNumber(tubes[i].GoalNumber, resourcePath, $"TestTubes[{i}].GoalNumber");
            if (!config.IsParametric) CheckBalls(tubes[i].Numbers ?? [], config.TestTubeCapacity, resourcePath, $"TestTubes[{i}].Numbers");
        }
        if (config.IsParametric) CheckSplittable(config, resourcePath);
    }

    /// <summary>What in the record is wrong but still lets the stage be played, one sentence each.</summary>
    public static IReadOnlyList<string> FindWarnings(StageConfig config, string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(config);
        var warnings = new List<string>();
        if (!Enum.IsDefined(config.ColorScheme))
        {
            string found = config.ColorScheme == ColorSchemeJsonConverter.Unknown ? "names no colour scheme" : $"is {(int)config.ColorScheme}, which is no colour scheme";
            warnings.Add(StageConfigException.Format(resourcePath, "ColorScheme",
                $"{found} (the schemes are {string.Join(", ", Enum.GetNames<ColorScheme>())}, or 0 to {Enum.GetValues<ColorScheme>().Length - 1}); the stage keeps the colours it has."));
        }
        return warnings;
    }

    private static void CheckBalls(BallNumber[] numbers, int capacity, string resourcePath, string field)
    {
        if (numbers.Length > capacity)
            throw Fail(resourcePath, field, $"lists {numbers.Length} balls; TestTubeCapacity is {capacity}.");
        for (int j = 0; j < numbers.Length; j++) CheckNumber(numbers[j], resourcePath, $"{field}[{j}]");
    }

    private static void CheckSplittable(StageConfig config, string resourcePath)
    {
        var goals = config.GetGenerationGoals();
        string field = config.GoalKind == GoalKind.FillTestTube ? "TestTubes" : "GoalNumber";
        if (goals.Length == 0) throw Fail(resourcePath, field, "has no goal to generate the balls from.");

        int target = (config.TestTubes.Length * config.TestTubeCapacity) & ~1;
        if (goals.Length >= target) return;
        // Splitting down to N2 at most gives 2^(n-1) balls per goal.
        long most = 0;
        foreach (var goal in goals) most += 1L << ((int)goal - 1);
        if (most < target)
            throw Fail(resourcePath, field, $"can be split into at most {most} balls, fewer than the {target} the tubes hold.");
    }

    private static void CheckNumber(BallNumber number, string resourcePath, string field)
    {
        if (!number.IsValid()) throw Fail(resourcePath, field, $"is {(int)number}; ball numbers are N2 (1) to N65536 (16).");
    }

    private static StageConfigException Fail(string resourcePath, string field, string problem) => new(resourcePath, field, problem);
}
