using App.Configurations;
using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.Libs.StageConfigurations;
using App.GameScene.Libs.States;
using App.GameScene.States;
using Brindle.UserInterfaces;
using Engine.Content;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.SceneGraph;

namespace App.GameScene.Controllers;

/// <summary>
/// The spine of the game scene: builds the stage, colours the scene, then runs the state machine once per
/// frame until the scene goes away.
/// </summary>
public sealed class GameSceneController : Component
{
    public const string SceneName = "GameScene";

    [Serialized] private UiController _uiController = null!;
    private Stage? _stage;
    [Serialized] private Transform? _stageRoot;
    [Serialized] private Camera? _gameCamera;
    private AbstractState? _currentState;
    private AbstractState? _nextState;

    public Stage Stage => _stage!;

    /// <summary>The state being run; null until the first pass of the main loop.</summary>
    public AbstractState? CurrentState => _currentState;

    /// <summary>Why the stage could not be built, when it could not.</summary>
    public string? StartupError { get; private set; }
    public Camera? GameCamera => _gameCamera;

    internal void Configure(UiController ui, Transform stageRoot, Camera gameCamera)
    {
        _uiController = ui;
        _stageRoot = stageRoot;
        _gameCamera = gameCamera;
    }

    /// <summary>The state the next pass of the main loop starts.</summary>
    public void ChangeState(AbstractState state) => _nextState = state;

    /// <summary>Loads the game scene anew for <paramref name="stageNo"/>, dealt afresh; the saved stage is not touched.</summary>
    public void LoadStage(int stageNo) => Load(stageNo, null, keepsJump: false);

    /// <summary>Loads the game scene anew for the deal <paramref name="deal"/> names (a pasted or typed ID); the saved stage is not touched.</summary>
    public void LoadDeal(DealId deal) => Load(deal.Stage, deal, keepsJump: false);

    /// <summary>The same stage again, dealt afresh: the restart. A stage jumped to from the debug panel stays that jump.</summary>
    public void RestartStage() => Load(GameSceneContext.StageNo, null, keepsJump: true);

    /// <summary>The same deal again from its start.</summary>
    public void RetryDeal(DealId deal) => Load(deal.Stage, deal, keepsJump: true);

    /// <summary>The deal on the board again from its start: the same board, a fresh history.</summary>
    public void RetryDeal() => RetryDeal(Stage.DealId);

    /// <summary>Plays the deal <paramref name="text"/> names; null when it loads, else why it cannot, in one sentence.</summary>
    public string? PlayDeal(string? text)
    {
        if (!DealLookup.TryFind(text, out var deal, out string reason)) return reason;
        LoadDeal(deal);
        return null;
    }

    /// <summary>The debug panel's jump: clearing the stage goes on from the saved stage plus one.</summary>
    public void JumpToStage(int stageNo)
    {
        Load(stageNo, null, keepsJump: false);
        GameSceneContext.DebugJump = true;
    }

    // A restart or retry of a stage jumped to is still that jump; every other load plays the stage.
    private void Load(int stageNo, DealId? deal, bool keepsJump)
    {
        GameSceneContext.DebugJump &= keepsJump && stageNo == GameSceneContext.StageNo;
        GameSceneContext.StageNo = stageNo;
        GameSceneContext.Deal = deal;
        World.Scenes.Load(SceneName);
    }

    protected override void Start() => StartUp().Forget();

    private async Task StartUp()
    {
        var camera = World.Rendering.MainCamera;
        if (camera is not null) ScreenFader.Link(camera);
        _stage = World.FindFirst<Stage>() ?? throw new InvalidOperationException("The game scene has no stage.");
        int stageNo = GameSceneContext.StageNo;
        var deal = GameSceneContext.Deal;
        try
        {
            await _stage.Initialize(stageNo, deal);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Shown, not only logged: a closed curtain with nothing behind it looks like a hang.
            if (FindContentProblem() is { } contentProblem)
            {
                // No stage can be built from this folder: stepping on would only walk the saved progress up.
                StartupError = ContentErrorText(contentProblem);
                World.Log.Error(StartupError.Replace('\n', ' '));
                _uiController.ShowContentError(StartupError, () => TryAgain(stageNo, deal), World.RequestQuit);
            }
            else
            {
                StartupError = StageErrorText(stageNo, e);
                // A broken record is a data problem, not a bug: its message says all there is to say.
                if (e is StageConfigException or RecordException) World.Log.Error(StartupError.Replace('\n', ' '));
                else World.Log.Exception(e, $"stage {stageNo}");
                _uiController.ShowStageError(StartupError, () => TryAgain(stageNo, deal), () => SkipStage(stageNo));
            }
            _uiController.UnFoldFader();
            return;
        }
        StartupTrace.Mark("stage built");
        // The curtain starts to open in this frame, drawn closed once more; the next frame shows the board through it.
        StartupTrace.MarkWhenDrawn("board drawn", framesLater: 1);
        ApplyColorScheme(_stage.ColorScheme);
        BeginStates(new InitialState(this, _uiController));
    }

    /// <summary>Makes <paramref name="first"/> pending and starts the main loop, whose first pass runs at once.</summary>
    internal void BeginStates(AbstractState first)
    {
        _nextState = first;
        // Cancelled when the controller is destroyed: a scene load ends the main loop.
        RunMain(DestroyCancellationToken).Forget();
    }

    /// <summary>Characters of an error's own message that the error screen shows; the log has the rest.</summary>
    public const int ErrorMessageLength = 600;

    private static string StageErrorText(int stageNo, Exception e) => $"Stage {stageNo} could not be built.\n{Excerpt.Of(e.Message, ErrorMessageLength)}";

    private static string ContentErrorText(string problem) =>
        $"The game's content cannot be used.\n{Excerpt.Of(problem, ErrorMessageLength)}\nStart the game with --content DIR to read it from another folder.";

    // The check reads the content once more; failing there too must still leave an error on screen, never the curtain.
    private string? FindContentProblem()
    {
        try
        {
            return ContentCheck.FindProblem(World);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            World.Log.Exception(e, "content check");
            return null;
        }
    }

    private void TryAgain(int stageNo, DealId? deal)
    {
        // The records may have been mended meanwhile: read them afresh, for the same deal.
        World.Resources.ClearCache();
        Load(stageNo, deal, keepsJump: true);
    }

    private void SkipStage(int stageNo)
    {
        // A broken saved stage would stop the player for good: step over it and remember that.
        if (App.Libs.GameDatas.GameData.StageNo == stageNo) App.Libs.GameDatas.GameData.SaveStageNo(stageNo + 1);
        LoadStage(stageNo + 1);
    }

    private async Task RunMain(CancellationToken token)
    {
        // A controller on its way out (destroyed this frame) runs no further state either.
        while (!token.IsCancellationRequested && IsAlive)
        {
            if (_nextState is not null)
            {
                _currentState?.Finish();
                _currentState = _nextState;
                _currentState.Start();
                _nextState = null;
            }
            _currentState?.Update();
            // A state waits for input or for what other parts do (which keep the frames coming while they
            // move); only a state change to make asks for the next frame itself.
            await (_nextState is null ? World.Routines.NextFrameWhenAwake() : World.Routines.NextFrame());
        }
    }

    /// <summary>Colours the main camera and the interface after the scheme's colour record.</summary>
    public void ApplyColorScheme(ColorScheme scheme)
    {
        if (scheme == ColorScheme.StageDefault && _stage is not null) scheme = _stage.ColorScheme;
        // A scheme the record could not name has no colours to look up: keep the ones there are.
        if (!Enum.IsDefined(scheme)) return;
        var config = World.Resources.Load<StageColorConfig>($"ColorConfigs/{scheme}");
        var camera = World.Rendering.MainCamera;
        if (config is null || camera is null) return;
        SetColor(config, camera);
    }

    private void SetColor(StageColorConfig config, Camera cam)
    {
        if (config.IsSkybox)
        {
            cam.Clear = CameraClear.Sky;
            if (config.Skybox is { } sky)
            {
                cam.SkyTop = sky.Top;
                cam.SkyBottom = sky.Bottom;
            }
        }
        else
        {
            cam.Clear = CameraClear.SolidColor;
            cam.BackgroundColor = config.BackgroundColor;
        }
        _uiController.SetUiColor(config.UiColor);
    }
}
