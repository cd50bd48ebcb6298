using App.Configurations;
using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.StageConfigurations;
using Engine;

namespace App.Tests.Model;

public sealed class StageConfigTests
{
    private static string Tubes(int count, string tube = "{}") => string.Join(", ", Enumerable.Repeat(tube, count));

    public static TheoryData<string, string> BadRecords => new()
    {
        { $$"""{ "Method": "Specify", "GoalNumber": "N4", "TestTubeCapacity": 4, "TestTubes": [] }""", "TestTubes" },
        { $$"""{ "Method": "Specify", "GoalNumber": "N4", "TestTubeCapacity": 4 }""", "TestTubes" },
        { $$"""{ "Method": "Specify", "GoalNumber": "N4", "TestTubeCapacity": 4, "TestTubes": [{{Tubes(11)}}] }""", "TestTubes" },
        { $$"""{ "Method": "Specify", "GoalNumber": "N4", "TestTubeCapacity": 0, "TestTubes": [{}] }""", "TestTubeCapacity" },
        { $$"""{ "Method": "Specify", "GoalNumber": "N4", "TestTubeCapacity": -3, "TestTubes": [{}] }""", "TestTubeCapacity" },
        { $$"""{ "Method": "Specify", "GoalNumber": "N4", "TestTubeCapacity": 2, "TestTubes": [{}, { "Numbers": ["N2", "N2", "N2"] }] }""", "TestTubes[1].Numbers" },
        { $$"""{ "Method": "Specify", "GoalNumber": "N4", "TestTubeCapacity": 2, "TestTubes": [{ "Numbers": ["N2", 0] }] }""", "TestTubes[0].Numbers[1]" },
        { $$"""{ "Method": "Specify", "GoalNumber": "N4", "TestTubeCapacity": 2, "TestTubes": [{ "Numbers": [17] }] }""", "TestTubes[0].Numbers[0]" },
        { $$"""{ "Method": "Specify", "GoalNumber": 0, "TestTubeCapacity": 2, "TestTubes": [{}] }""", "GoalNumber" },
        { $$"""{ "Method": "Specify", "GoalKind": "FillTestTube", "TestTubeCapacity": 2, "TestTubes": [{}, { "HasGoal": true, "GoalNumber": 20 }] }""", "TestTubes[1].GoalNumber" },
        { $$"""{ "Method": "Specify", "GoalKind": 5, "GoalNumber": "N4", "TestTubeCapacity": 2, "TestTubes": [{}] }""", "GoalKind" },
        // N8 splits into four balls at most; three tubes of four want twelve.
        { $$"""{ "Method": "Parametric", "GoalNumber": "N8", "TestTubeCapacity": 4, "TestTubes": [{{Tubes(3)}}] }""", "GoalNumber" },
        { $$"""{ "Method": 2, "GoalKind": "FillTestTube", "TestTubeCapacity": 4, "TestTubes": [{{Tubes(3)}}] }""", "TestTubes" },
        { $$"""{ "Method": "Parametric", "GoalKind": "FillTestTube", "TestTubeCapacity": 5, "TestTubes": [{ "HasGoal": true, "GoalNumber": "N4" }, { "HasGoal": true, "GoalNumber": "N8" }, {}] }""", "TestTubes" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_the_stage_cannot_be_built_from_ends_the_task_naming_resource_and_field(string json, string field)
    {
        using var content = new ScratchContent().Write("StageConfigs/Stage7", json);
        using var model = new ModelHost(content.Root, lastStageNo: 0);

        var task = model.Initialize(7);

        var error = Assert.IsType<StageConfigException>(task.Exception?.InnerException);
        Assert.Equal("StageConfigs/Stage7", error.ResourcePath);
        Assert.Equal(field, error.Field);
        Assert.Contains("\"StageConfigs/Stage7\"", error.Message, StringComparison.Ordinal);
        Assert.Contains(field, error.Message, StringComparison.Ordinal);
        Assert.Empty(model.AllTubes());
        Assert.Empty(model.AllBalls());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("""{ "Method": "Sideways", "TestTubeCapacity": 4, "TestTubes": [{}] }""")]
    [InlineData("[1, 2, 3]")]
    public void A_missing_or_unreadable_record_ends_the_task_before_any_tube(string? json)
    {
        using var content = new ScratchContent();
        if (json is not null) content.Write("StageConfigs/Stage3", json);
        using var model = new ModelHost(content.Root, lastStageNo: 0);

        var task = model.Initialize(3);

        var error = Assert.IsType<StageConfigException>(task.Exception?.InnerException);
        Assert.Equal("StageConfigs/Stage3", error.ResourcePath);
        Assert.Null(error.Field);
        Assert.Empty(model.AllTubes());
    }

    [Fact]
    public void Integers_read_as_enumeration_values_and_any_other_method_is_parametric()
    {
        using var content = new ScratchContent().Write("StageConfigs/Stage1", """
            { "Method": 9, "GoalKind": 0, "GoalNumber": 11, "TestTubeCapacity": 4, "TestTubes": [{}, {}, { "Numbers": ["N2"] }], "ColorScheme": 3 }
            """);
        using var model = new ModelHost(content.Root, lastStageNo: 0);

        Assert.True(model.Initialize(1).IsCompletedSuccessfully);

        Assert.Equal(ColorScheme.LightBlue, model.Stage.ColorScheme);
        Assert.Equal(BallNumber.N2048, model.Stage.GoalNumber);
        Assert.Equal(12, model.AllBalls().Count); // generated: the listed N2 is ignored
        Assert.Equal(2048, model.AllBalls().Sum(b => b.Number.GetNumber()));
    }

    [Fact]
    public void The_game_record_counts_the_shipped_stage_records()
    {
        using var model = new ModelHost();

        var config = GameConfigRepository.Load();

        Assert.NotNull(config);
        Assert.Same(config, GameConfigRepository.Load());
        var stages = Directory.GetFiles(Path.Combine(model.World.Resources.Root.RootDirectory, "StageConfigs"), "Stage*.json");
        Assert.Equal(stages.Length, config.LastStageNo);
    }

    [Fact]
    public void Every_colour_scheme_has_its_record()
    {
        using var model = new ModelHost();

        foreach (var scheme in Enum.GetValues<ColorScheme>())
        {
            var colors = model.World.Resources.Load<StageColorConfig>("ColorConfigs/" + scheme);
            Assert.True(colors is not null, $"no record for {scheme}");
            Assert.True(!colors.IsSkybox || colors.Skybox is not null, $"{scheme} clears to a sky it does not have");
        }
    }

    public static TheoryData<int> ShippedStages()
    {
        var data = new TheoryData<int>();
        using var model = new ModelHost();
        int last = GameConfigRepository.Load()?.LastStageNo ?? 0;
        for (int k = 1; k <= last; k++) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void Every_shipped_stage_builds_with_all_its_balls_in_tubes(int stageNo)
    {
        using var model = new ModelHost();

        var task = model.Initialize(stageNo);

        Assert.True(task.IsCompletedSuccessfully, task.Exception?.InnerException?.Message);
        var stage = model.Stage;
        var inTubes = stage.TestTubes.Sum(t => t.NumBalls);
        Assert.Equal(model.AllBalls().Count, inTubes);
        Assert.All(stage.TestTubes, t => Assert.InRange(t.NumBalls, 0, t.Capacity));
        Assert.False(stage.DidClear(), $"stage {stageNo} starts cleared");
        var record = model.World.Resources.Load<StageConfig>(Stage.GetConfigPath(stageNo))!;
        long goalSum = record.GoalKind == GoalKind.ReduceToOne
            ? record.GoalNumber.GetNumber()
            : record.TestTubes.Where(t => t.HasGoal).Sum(t => (long)t.GoalNumber.GetNumber());
        Assert.Equal(goalSum, model.AllBalls().Sum(b => (long)b.Number.GetNumber()));
        Assert.True(model.World.Resources.Load<StageColorConfig>("ColorConfigs/" + stage.ColorScheme.ToString()) is not null);
    }

    [Fact]
    public void Shipped_stages_fit_the_portrait_screen()
    {
        using var model = new ModelHost();
        var camera = model.Camera;
        int last = GameConfigRepository.Load()!.LastStageNo;
        for (int k = 1; k <= last; k++)
        {
            var record = model.World.Resources.Load<StageConfig>(Stage.GetConfigPath(k))!;
            Assert.InRange(record.TestTubeCapacity, 1, 6);
        }

        // The worst case the layout is sized for: ten tubes of six.
        var tubes = App.GameScene.Libs.TestTubes.TestTubeFactory.Create(10, 6);
        foreach (var tube in tubes)
        {
            var bottom = camera.WorldToScreenPoint(tube.Transform.Position - new System.Numerics.Vector3(0.36f, 0.6f, 0f));
            var top = camera.WorldToScreenPoint(tube.Entrance + new System.Numerics.Vector3(0.36f, Ball.Radius, 0f));
            Assert.InRange(bottom.X, 0f, model.World.Screen.Width);
            Assert.InRange(top.X, 0f, model.World.Screen.Width);
            Assert.InRange(bottom.Y, 0f, model.World.Screen.Height);
            Assert.InRange(top.Y, 0f, model.World.Screen.Height);
        }
    }
}
