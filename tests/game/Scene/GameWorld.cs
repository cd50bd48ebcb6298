using System.Numerics;
using App.GameScene.Controllers;
using App.GameScene.Entities;
using App.GameScene.States;
using Engine.Ads;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using FusionTubes.Testing;

namespace App.Tests.Scene;

/// <summary>
/// The game scene on a headless world with its own records: one or more stages written by the test,
/// silent clips for every sound, and a saved-data folder of its own.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    private readonly TempWorld _temp;

    public GameWorld(params string[] stages)
        : this((byte[]?)null, stages)
    {
    }

    /// <param name="settingsFile">The settings file the world finds when it opens; none when null.</param>
    public GameWorld(byte[]? settingsFile, params string[] stages)
        : this(settingsFile, null, stages)
    {
    }

    /// <param name="settingsFile">The settings file the world finds when it opens; none when null.</param>
    /// <param name="ads">An advertisement SDK instead of the scripted one.</param>
    public GameWorld(byte[]? settingsFile, IAdMediationSdk? ads, params string[] stages)
    {
        _temp = new TempWorld(settingsFile: settingsFile, ads: ads);
        var content = _temp.ContentDirectory;
        Directory.CreateDirectory(Path.Combine(content, "StageConfigs"));
        Directory.CreateDirectory(Path.Combine(content, "Confs"));
        for (int i = 0; i < stages.Length; i++)
            File.WriteAllText(Path.Combine(content, "StageConfigs", $"Stage{i + 1}.json"), stages[i]);
        File.WriteAllText(Path.Combine(content, "Confs", "GameConfig.json"), $"{{ \"LastStageNo\": {stages.Length} }}");
        foreach (var clip in (string[])["Select", "Deselect", "Fusion", "DM-CGS-01", "Decide"]) _temp.WithClip(clip, 0.1f);
    }

    private GameWorld(TempWorld temp) => _temp = temp;

    /// <summary>The game on the shipped content (the copy beside the tests), which it only reads.</summary>
    public static GameWorld OnShippedContent() => new(new TempWorld(content: ContentRoot.DefaultDirectory));

    public HeadlessHost Host => _temp.Host;
    public World World => _temp.World;
    public TempWorld Temp => _temp;

    public GameSceneController Controller => World.FindFirst<GameSceneController>()!;
    public GameState? Play => Controller.CurrentState as GameState;
    public IReadOnlyList<TestTube> Tubes => Controller.Stage.TestTubes;
    public UiController Ui => World.FindFirst<UiController>()!;

    /// <summary>Starts the game on <paramref name="stage"/> (or the deal <paramref name="deal"/>) and runs until the player can tap.</summary>
    public GameWorld Start(int stage = 1, int? saved = null, App.GameScene.Libs.DealId? deal = null)
    {
        if (saved is { } s) World.Settings.SetInt("GameData.StageNo", s);
        GameSetup.Install(World);
        BootStrap.StageOverride = stage;
        BootStrap.DealOverride = deal;
        try
        {
            Host.Start(GameSceneController.SceneName);
            Assert.True(Host.RunUntil(() => Play is { Current: GameState.State.SelectSource }, 500), "play never began");
        }
        finally
        {
            BootStrap.StageOverride = null;
            BootStrap.DealOverride = null;
        }
        return this;
    }

    /// <summary>Runs until play waits for a tap again with <paramref name="condition"/> holding (a stage loaded anew, say).</summary>
    public bool RunUntilPlaying(Func<bool> condition, int frames = 500) =>
        Host.RunUntil(() => Play is { IsSettled: true } && condition(), frames);

    /// <summary>
    /// Frames with a little real time between them, until <paramref name="condition"/> holds: the solver answers
    /// on a worker, not on the frames.
    /// </summary>
    public bool RunUntilAnswered(Func<bool> condition, double seconds = 10) => Host.RunUntilAnswered(condition, seconds);

    /// <summary>
    /// The command line on this world's content, with a data folder of its own: its status, the lines it
    /// printed and what it wrote to standard error.
    /// </summary>
    public (int Status, string[] Lines, string Errors) RunCommandLine(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        string data = Temp.DataDirectory + "-cli-" + Guid.NewGuid().ToString("N");
        try
        {
            int status = Program.Run([.. args, "--content", Temp.ContentDirectory, "--data-dir", data], output, errors);
            return (status, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray(), errors.ToString());
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The text of a shipped stage record, to play it as a stage of this world.</summary>
    public static string Shipped(int stageNo) =>
        File.ReadAllText(Path.Combine(ContentRoot.DefaultDirectory, "StageConfigs", $"Stage{stageNo}.json"));

    /// <summary>A pointer tap on the middle of a tube, released in the frame after the press.</summary>
    public void TapTube(int index)
    {
        var tube = Tubes[index];
        Host.TapWorld(tube.Transform.Position + new Vector3(0, tube.Height * 0.5f, 0));
        Host.Tick();
    }

    /// <summary>Taps source and destination and runs until the move is over.</summary>
    public void Move(int from, int to)
    {
        TapTube(from);
        Assert.True(Host.RunUntil(() => Play?.Current == GameState.State.SelectDest, 200), "the ball was not lifted");
        TapTube(to);
        Assert.True(Host.RunUntil(() => Play?.Current is null or GameState.State.SelectSource or GameState.State.Clear, 500), "the move never ended");
    }

    public List<int> Faces(int tube)
    {
        var t = Tubes[tube];
        var list = new List<int>();
        for (int i = t.NumBalls - 1; i >= 0; i--) list.Add(1 << (int)t.Peek(i)!.Number);
        return list;
    }

    public List<string> SoundsSince(int start) => Host.Audio.Played.Skip(start).Select(p => p.Clip).ToList();

    public void Dispose() => _temp.Dispose();

    /// <summary>A listed stage: one tube per list, balls bottom first as face values.</summary>
    public static string Specify(int capacity, int goal, params int[][] tubes) =>
        $$"""
        { "Method": "Specify", "GoalKind": "ReduceToOne", "GoalNumber": "N{{goal}}", "TestTubeCapacity": {{capacity}},
          "TestTubes": [{{string.Join(",", tubes.Select(t => $"{{ \"HasGoal\": false, \"Numbers\": [{string.Join(",", t.Select(n => $"\"N{n}\""))}] }}"))}}],
          "ColorScheme": "StageDefault" }
        """;
}

/// <summary>
/// The game keeps a few things in statics by design (the stage to build, the one curtain), so tests that
/// run the game scene take turns.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSceneCollection
{
    public const string Name = "Game scene";
}
