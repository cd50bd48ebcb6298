/*
 * Checks that a stage record either becomes a playable stage or is refused with an error naming
 * the resource and the field at fault. Many tests write a record into a scratch content folder,
 * start a model host on it, call Initialize, and then read the returned task and the tubes and
 * balls in the world. The tests that create a host without arguments run on the shipped records
 * instead, checking their number, colours, ball sums and place on the screen. One test holds the
 * arithmetic fit check against tubes that are really laid out.
 */
using App.Configurations;
using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.StageConfigurations;
using Engine.Content;
using Engine.Logging;
using Engine.Physics;

namespace App.Tests.Model;

public sealed class StageConfigTests
{
    /// <summary>
    /// Repeats one tube's JSON with commas between, ready to stand inside a list's brackets:
    /// Tubes(3) gives "{}, {}, {}".
    /// </summary>
    private static string Tubes(int count, string tube = "{}") => string.Join(", ", Enumerable.Repeat(tube, count));

    /// <summary>
    /// Each row is a record and the exact Field its error must carry, with list positions counted
    /// from zero. Ball numbers are exponents, so N8 is 3, and 0, 17 and 20 name no ball. In the
    /// last row the goals N4 and N8 split into two and four N2, six balls at most, far fewer than
    /// the fifteen places in three tubes of five.
    /// </summary>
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

        // The task is read without awaiting it, so Initialize must already have failed when it
        // returns. Task.Exception wraps the real error in an AggregateException, hence
        // InnerException; a task that succeeded or is still running gives null here and fails the
        // type check.
        var error = Assert.IsType<StageConfigException>(task.Exception?.InnerException);
        Assert.Equal("StageConfigs/Stage7", error.ResourcePath);
        Assert.Equal(field, error.Field);
        Assert.Contains("\"StageConfigs/Stage7\"", error.Message, StringComparison.Ordinal);
        Assert.Contains(field, error.Message, StringComparison.Ordinal);
        // A refused record must leave nothing half built, neither tubes nor balls.
        Assert.Empty(model.AllTubes());
        Assert.Empty(model.AllBalls());
    }

    /// <summary>
    /// A null field means that the record as a whole is at fault, not one value in it. The row with
    /// line breaks has its stray bracket on the third line, which proves that the reported line is
    /// counted and not always 1.
    /// </summary>
    public static TheoryData<string?, string?, string> UnreadableRecords => new()
    {
        // text (null: no file), the field named, what the message must say
        { null, null, "is missing: there is no StageConfigs/Stage3.json in the content folder" },
        { """{ "Method": "Sideways", "TestTubeCapacity": 4, "TestTubes": [{}] }""", "Method", "Method is \"Sideways\", which is not a StageGenerateMethod (StageConfigs/Stage3.json, line 1)." },
        { """{ "GoalKind": null, "TestTubeCapacity": 4, "TestTubes": [{}] }""", "GoalKind", "GoalKind is null, which is not a GoalKind" },
        { """{ "TestTubeCapacity": 4, "TestTubes": [{ "Numbers": ["N2", "N3"] }] }""", "TestTubes[0].Numbers[1]", "is \"N3\", which is not a BallNumber" },
        { """{ "TestTubeCapacity": 4, "TestTubes": [{}, null] }""", "TestTubes[1]", "is null, which is not a TubeConfig" },
        { """{ "TestTubeCapacity": null, "TestTubes": [{}] }""", "TestTubeCapacity", "is null, which is not a whole number" },
        { "{\n  \"TestTubeCapacity\": 4,\n  \"TestTubes\": [{}]]\n}", null, "is not valid JSON (StageConfigs/Stage3.json, line 3)" },
        { "[1, 2, 3]", null, "holds a list, not a StageConfig record" },
    };

    [Theory]
    [MemberData(nameof(UnreadableRecords))]
    public void A_record_that_cannot_be_read_ends_the_task_naming_the_field_the_value_and_the_line(string? json, string? field, string reason)
    {
        using var content = new ScratchContent();
        // The null row writes no file, so Initialize meets a content folder without this record.
        if (json is not null) content.Write("StageConfigs/Stage3", json);
        using var model = new ModelHost(content.Root, lastStageNo: 0);

        var task = model.Initialize(3);

        var error = Assert.IsType<StageConfigException>(task.Exception?.InnerException);
        // Comparing the pair also demands that Field is null where the row says null, so an error
        // about the whole record may not blame a single field.
        Assert.Equal(("StageConfigs/Stage3", field), (error.ResourcePath, error.Field));
        Assert.StartsWith("\"StageConfigs/Stage3\": ", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Empty(model.AllTubes());
    }

    [Theory]
    [InlineData(null, "\"Confs/GameConfig\": is missing")]
    [InlineData("""{ "LastStageNo": "thirty" }""", "\"Confs/GameConfig\": LastStageNo is \"thirty\", which is not a whole number")]
    [InlineData("""{ "LastStageNo": -2 }""", "\"Confs/GameConfig\": LastStageNo is -2")]
    public void A_missing_or_broken_game_record_is_an_error_naming_it_not_a_stage_without_cycling(string? json, string message)
    {
        // The stage record is sound, so only the game record can cause the failure. The host is
        // given no lastStageNo here, unlike in the other scratch tests, because the game record is
        // what this test supplies or leaves out.
        using var content = new ScratchContent().WriteSpecify(1, "ReduceToOne", "N4", 2, """{ "Numbers": ["N2", "N2"] }""");
        if (json is not null) content.Write("Confs/GameConfig", json);
        using var model = new ModelHost(content.Root);

        var task = model.Initialize(1);

        // IsType accepts the exact type only, so a StageConfigException would fail here: the fault
        // lies in the game record, not in the stage.
        var error = Assert.IsType<RecordException>(task.Exception?.InnerException);
        Assert.Equal("Confs/GameConfig", error.ResourcePath);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.Empty(model.AllTubes());
    }

    /// <summary>
    /// The scheme goes into the JSON as it stands, so "Purple" brings its own quotes while 12, -1
    /// and null stay bare. A wrong colour does not stop play, unlike the faults in the rows above,
    /// so it may only warn.
    /// </summary>
    [Theory]
    [InlineData("\"Purple\"", "names no colour scheme")]
    [InlineData("12", "is 12, which is no colour scheme")]
    [InlineData("-1", "is -1, which is no colour scheme")]
    [InlineData("null", "names no colour scheme")]
    public void An_unknown_colour_scheme_is_a_warning_and_the_stage_plays(string scheme, string warning)
    {
        using var content = new ScratchContent().Write("StageConfigs/Stage1", $$"""
            { "Method": "Specify", "GoalNumber": "N4", "TestTubeCapacity": 2, "TestTubes": [{ "Numbers": ["N2"] }, { "Numbers": ["N2"] }], "ColorScheme": {{scheme}} }
            """);
        using var model = new ModelHost(content.Root, lastStageNo: 0);

        Assert.True(model.Initialize(1).IsCompletedSuccessfully);

        // The stage keeps a value outside the enumeration; it is not swapped for some valid
        // scheme.
        Assert.False(Enum.IsDefined(model.Stage.ColorScheme));
        Assert.Equal(2, model.AllBalls().Count);
        // Single fails on no warning and also on a second one, so the fault must be reported
        // exactly once.
        var logged = Assert.Single(model.Host.LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith("\"StageConfigs/Stage1\": ColorScheme " + warning, logged.Message, StringComparison.Ordinal);
        Assert.Contains("keeps the colours it has", logged.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null reason marks a layout that fits, and its last number is then unused. The limit
    /// depends on the tube count: three tubes may hold sixteen balls each, while nine tubes are
    /// refused at seven and told that six is the most.
    /// </summary>
    [Theory]
    [InlineData(9, 7, "reach into the upper row", 6)]
    [InlineData(6, 8, "reach into the upper row", 6)]
    [InlineData(10, 10, "would leave the top of the screen", 6)]
    [InlineData(3, 16, null, 0)]
    [InlineData(10, 6, null, 0)]
    public void A_record_whose_tubes_do_not_fit_the_layout_is_refused_saying_why(int tubes, int capacity, string? why, int most)
    {
        using var content = new ScratchContent().Write("StageConfigs/Stage1", $$"""
            { "Method": "Specify", "GoalNumber": "N4", "TestTubeCapacity": {{capacity}}, "TestTubes": [{{Tubes(tubes)}}] }
            """);
        using var model = new ModelHost(content.Root, lastStageNo: 0);

        var task = model.Initialize(1);

        if (why is null)
        {
            Assert.True(task.IsCompletedSuccessfully, task.Exception?.InnerException?.Message);
            return;
        }
        var error = Assert.IsType<StageConfigException>(task.Exception?.InnerException);
        Assert.Equal("TestTubeCapacity", error.Field);
        Assert.Contains(why, error.Message, StringComparison.Ordinal);
        // The message must give the largest capacity that works for this many tubes, so that the
        // record can be corrected from the message alone.
        Assert.Contains($"{tubes} tubes hold {most} balls each at most", error.Message, StringComparison.Ordinal);
        Assert.Empty(model.AllTubes());
    }

    [Fact]
    public void The_fit_check_agrees_with_the_tubes_the_factory_lays_out()
    {
        using var model = new ModelHost();
        var camera = model.Camera;
        // OrthographicSize is half the height of the view, so the visible span runs that far above
        // and below the camera's centre.
        float top = camera.Transform.Position.Y + camera.OrthographicSize;
        float bottom = camera.Transform.Position.Y - camera.OrthographicSize;
        for (int num = 1; num <= App.GameScene.Libs.TestTubes.TestTubeFactory.MaxTubes; num++)
        {
            // Every allowed pair of tube count and capacity is tried, so a change to the layout
            // that is not matched in FindFitProblem, or the reverse, shows up here.
            for (int capacity = 1; capacity <= StageConfigValidator.MaxCapacity; capacity++)
            {
                var tubes = App.GameScene.Libs.TestTubes.TestTubeFactory.Create(num, capacity);
                // The room each real tube takes: from its hit box's foot to a ball lifted at its entrance.
                var rooms = tubes.Select(t =>
                {
                    var box = t.GetComponent<BoxCollider2D>()!;
                    float foot = t.Transform.Position.Y + box.Offset.Y - (box.Size.Y * 0.5f);
                    return (X: t.Transform.Position.X, Foot: foot, Top: t.Entrance.Y + Ball.Radius);
                }).ToList();
                bool inView = rooms.All(r => r.Top <= top && r.Foot >= bottom);
                // Tubes with the same foot stand in one row and need no vertical gap; this also
                // covers a tube compared with itself. Tubes in different rows must not overlap or
                // touch: with one reaching from 0 to 3, the other must start above 3 or end below
                // 0.
                bool apart = rooms.All(a => rooms.All(b => a.Foot == b.Foot || a.Top < b.Foot || b.Top < a.Foot));
                string? problem = App.GameScene.Libs.TestTubes.TestTubeFactory.FindFitProblem(num, capacity);

                // The two must agree both ways: the check may neither refuse a layout that fits
                // nor pass one that does not.
                Assert.True((problem is null) == (inView && apart), $"{num} tubes of {capacity}: check says {problem ?? "fits"}, layout says in view {inView}, rows apart {apart}");
                // Each round clears away its own tubes and ticks once, so that they do not pile up
                // in the world over the rounds.
                foreach (var t in tubes) model.World.Destroy(t.SceneObject);
                model.Host.Tick();
            }
        }
    }

    [Fact]
    public void Integers_read_as_enumeration_values_and_any_other_method_is_parametric()
    {
        // Method 9 matches no named method and still has to generate the balls. GoalNumber 11 is
        // N2048, as 2 to the power 11 is 2048.
        using var content = new ScratchContent().Write("StageConfigs/Stage1", """
            { "Method": 9, "GoalKind": 0, "GoalNumber": 11, "TestTubeCapacity": 4, "TestTubes": [{}, {}, { "Numbers": ["N2"] }], "ColorScheme": 3 }
            """);
        using var model = new ModelHost(content.Root, lastStageNo: 0);

        Assert.True(model.Initialize(1).IsCompletedSuccessfully);

        Assert.Equal(ColorScheme.LightBlue, model.Stage.ColorScheme);
        Assert.Equal(BallNumber.N2048, model.Stage.GoalNumber);
        Assert.Equal(12, model.AllBalls().Count); // generated: the listed N2 is ignored
        // Splitting a ball in two halves keeps the sum, so the twelve generated balls still add up
        // to the goal. Had the listed N2 been kept as well, the sum would be 2050.
        Assert.Equal(2048, model.AllBalls().Sum(b => b.Number.GetNumber()));
    }

    [Fact]
    public void The_game_record_counts_the_shipped_stage_records()
    {
        using var model = new ModelHost();

        var config = GameConfigRepository.Load();

        Assert.NotNull(config);
        // A second load must hand back the same object, not read a new one.
        Assert.Same(config, GameConfigRepository.Load());
        var stages = Directory.GetFiles(Path.Combine(model.World.Resources.Root.RootDirectory, "StageConfigs"), "Stage*.json");
        // This compares only the count, so a gap in the numbering could slip through; the test
        // that builds each stage from 1 to LastStageNo catches that.
        Assert.Equal(stages.Length, config.LastStageNo);
    }

    [Fact]
    public void Every_colour_scheme_has_its_record()
    {
        using var model = new ModelHost();

        // The record's path is built from the enumeration name, as in ColorConfigs/LightBlue, so a
        // new scheme needs a record of exactly that name.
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
        // If no game record loads, the list stays empty, and xUnit reports a theory without data
        // as a failure.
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
        // The left side counts the balls in the world and the right side those held by tubes, so a
        // ball left outside a tube shows up as a difference.
        Assert.Equal(model.AllBalls().Count, inTubes);
        Assert.All(stage.TestTubes, t => Assert.InRange(t.NumBalls, 0, t.Capacity));
        Assert.False(stage.DidClear(), $"stage {stageNo} starts cleared");
        var record = model.World.Resources.Load<StageConfig>(Stage.GetConfigPath(stageNo))!;
        // Two equal balls fuse into one of double value, so play never changes the sum. A
        // ReduceToOne stage therefore needs its one goal as the total, and a FillTestTube stage
        // the sum of its goal tubes: goals N32 and N16 need 48.
        long goalSum = record.GoalKind == GoalKind.ReduceToOne
            ? record.GoalNumber.GetNumber()
            : record.TestTubes.Where(t => t.HasGoal).Sum(t => (long)t.GoalNumber.GetNumber());
        // Equality also rules out spare balls: a shipped stage holds just what its goals use up.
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
            // This bound is what lets the ten tubes of six below stand for the shipped stages;
            // raising it means raising the layout checked there as well.
            Assert.InRange(record.TestTubeCapacity, 1, 6);
        }

        // The worst case the layout is sized for: ten tubes of six.
        var tubes = App.GameScene.Libs.TestTubes.TestTubeFactory.Create(10, 6);
        foreach (var tube in tubes)
        {
            // A lower left and an upper right corner are enough to place the whole tube on the
            // screen. The upper one starts at the entrance and adds a ball's radius, so a ball
            // lifted there must be visible too.
            var bottom = camera.WorldToScreenPoint(tube.Transform.Position - new System.Numerics.Vector3(0.36f, 0.6f, 0f));
            var top = camera.WorldToScreenPoint(tube.Entrance + new System.Numerics.Vector3(0.36f, Ball.Radius, 0f));
            Assert.InRange(bottom.X, 0f, model.World.Screen.Width);
            Assert.InRange(top.X, 0f, model.World.Screen.Width);
            Assert.InRange(bottom.Y, 0f, model.World.Screen.Height);
            Assert.InRange(top.Y, 0f, model.World.Screen.Height);
        }
    }
}
