using App.GameScene.Board;
using App.GameScene.Entities;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.States;
using App.GameScene.Libs.TestTubes;
using Engine.Core;
using Engine.Routines;
using Plinth.Sounds;

namespace App.GameScene.States;

/// <summary>
/// Play: input, then the stage's <see cref="PuzzleGame"/>, then the board view. The first tap lifts a tube's
/// top ball, the second asks the game for the move onto another tube, the view shows what the game answered.
/// Taps are read only while a ball waits to be chosen or aimed; undo and redo wait for the board to settle.
/// </summary>
public sealed class GameState : AbstractState
{
    public enum State
    {
        SelectSource = 0,
        SelectDest = 1,
        PickupBall = 2,
        Back = 3,
        Move = 4,
        Clear = 5,
        /// <summary>An undone move is being taken back: the ball flies home, fused balls split.</summary>
        Undo = 6,
    }

    private State _state;
    private TestTube? _source;
    private TestTube? _dest;
    private TestTubeFinder _finder = null!;
    private SoundManager _sound = null!;
    private PuzzleGame _game = null!;
    private BoardView _view = null!;
    private BoardInput _input = null!;
    private HintPresenter _hints = null!;
    private SolutionShow _solution = null!;
    private readonly StepQueue _queuedSteps = new();
    private int _undos;

    public State Current => _state;

    /// <summary>Moves made on this stage (a move still being shown counts); an undo takes one back.</summary>
    public int MoveCount => _game.MoveCount;

    public bool CanUndo => _game.CanUndo;

    public bool CanRedo => _game.CanRedo;

    /// <summary>Whether play waits for a tap with nothing under way and nothing queued (no step, no handed-in tap).</summary>
    public bool IsSettled => _state == State.SelectSource && _queuedSteps.Count == 0 && _input.PendingTaps == 0;

    /// <summary>Raised when the move count or what can be undone or redone changes.</summary>
    public event Action? HistoryChanged;

    internal HintPresenter Hints => _hints;

    internal SolutionShow Solution => _solution;

    /// <summary>Undos made on this deal (a redo does not take one back).</summary>
    public int UndoCount => _undos;

    /// <summary>Where taps come from; automation hands its taps in here.</summary>
    internal BoardInput Input => _input;

    private World World => Controller.World;

    public override void Start()
    {
        var stage = Controller.Stage;
        UiController.ShowInPlayScreen(true, Controller.RestartStage);
        _sound = SoundManager.Instance;
        _state = State.SelectSource;
        _finder = new TestTubeFinder(World.Rendering.MainCamera!);
        _game = stage.Game;
        _view = new BoardView(World, stage, _sound);
        _input = new BoardInput(World, stage, UiController, _finder);
        _hints = new HintPresenter(World, stage, UiController);
        _solution = new SolutionShow(World, stage.Solver);
        // A restart or a new stage drops the board: its searches have nobody to answer.
        Controller.DestroyCancellationToken.Register(_hints.CancelSearch);
        Controller.DestroyCancellationToken.Register(_solution.CancelSearch);
        UiController.SetPlayActions(RequestUndo, RequestRedo, RequestHint);
        UiController.SetDealActions(Controller.RetryDeal, RequestSolution, Controller.PlayDeal);
        // A picked stage is played without touching the saved progress, as a restart is.
        UiController.SetStagePicker(Controller.LoadStage);
        HistoryChanged += () => UiController.SetMoves(MoveCount, CanUndo, CanRedo);
        UiController.SetMoves(MoveCount, CanUndo, CanRedo);
        // The first position is watched too: a deal lost from the start says so at once.
        _hints.Watch();
    }

    public override void Update()
    {
        // The player takes over: the show stops before the taps it handed in are taken.
        if (_solution.StopIfPlayerActed()) _input.DropHandedIn();
        // A solution on its way back through lost positions is no news: the notice waits for the player's own.
        _hints.Quiet = _solution.IsRunning;
        _hints.Update();
        _input.Update(_hints.Shown is not null);
        switch (_state)
        {
            case State.SelectSource:
                if (!TakeQueuedStep()) SelectSource();
                break;
            case State.SelectDest:
                // An undo or redo asked for while a ball is lifted: the ball goes home first.
                if (_queuedSteps.Count > 0) MoveBack().Forget();
                else SelectDestination();
                break;
            case State.Clear:
                EndPlay();
                return;
        }
        // After play has read this frame's taps: the show's next taps are taken from the next frame on.
        if (_solution.Drive(_game, IsSettled, _input, _queuedSteps)) UiController.ShowHintNote(_solution.Note);
    }

    private void EndPlay()
    {
        UiController.ShowInPlayScreen(false, null);
        UiController.SetPlayActions(null, null, null);
        UiController.SetDealActions(null, null, null);
        UiController.SetStagePicker(null);
        _input.Stop();
        _hints.Stop();
        _solution.Stop(null);
        // The fewest moves for the deal, for the clear screen, from the deal's solver: its start was solved
        // while the curtain opened, so this is at hand; the clear screen polls it, and an idle window wakes
        // when it is done.
        var (stage, token) = (Controller.Stage, Controller.DestroyCancellationToken);
        var best = World.Idle.WakeWhenDone(Task.Run(() => stage.Solver.Solution(stage.Solver.Start, token), CancellationToken.None));
        // The ball that ended the winning move: the clear state makes it pulse.
        ChangeState(new ClearState
        {
            ClearedBall = _dest?.Peek(0),
            MovesUsed = MoveCount,
            UndosUsed = _undos,
            HintsUsed = _hints.HintsShown,
            SolutionShown = _solution.Used,
            Deal = stage.DealId,
            BestForDeal = best,
        });
    }

    private void SelectSource()
    {
        if (!_input.TryTap(out var tube) || tube is null || !_game.CanLift(Controller.Stage.IndexOf(tube))) return;
        _view.Selected();
        _source = tube;
        _state = State.PickupBall;
        _view.Lift(tube, () => _state = State.SelectDest);
    }

    private void SelectDestination()
    {
        if (!_input.TryTap(out var tube) || tube is null) return;
        if (tube == _source)
        {
            MoveBack().Forget();
            return;
        }
        _view.Selected();
        var stage = Controller.Stage;
        var move = _game.TryMove(stage.IndexOf(_source!), stage.IndexOf(tube));
        if (move.Accepted)
        {
            MoveBall(move).Forget();
            return;
        }
        MoveBack().Forget();
        // Beside the return, not part of it: the tube says no while the ball goes home.
        _view.ShowRefusal(tube).Forget();
    }

    private async Task MoveBack()
    {
        _state = State.Back;
        await _view.PutBack(_source!);
        _source = null;
        _state = State.SelectSource;
    }

    /// <summary>Shows a move the game has made (a player's, or one made again by a redo), then the clear or the next choice.</summary>
    private async Task MoveBall(MoveOutcome move)
    {
        (_source, _dest) = (Controller.Stage.TestTubes[move.From], Controller.Stage.TestTubes[move.To]);
        _state = State.Move;
        _hints.PositionChanged();
        HistoryChanged?.Invoke();
        await _view.ShowMove(move);
        HistoryChanged?.Invoke();
        _state = move.StageCleared ? State.Clear : State.SelectSource;
        if (!move.StageCleared) _hints.Watch();
    }

    /// <summary>Shows a move the game has taken back.</summary>
    private async Task TakeBack(MoveOutcome move)
    {
        _undos++;
        _state = State.Undo;
        _hints.PositionChanged();
        HistoryChanged?.Invoke();
        await _view.ShowUndo(move);
        _state = State.SelectSource;
        _hints.Watch();
    }

    /// <summary>Asks the solver for the next move of a shortest win from the board at rest (a move under way is about to change it).</summary>
    public void RequestHint()
    {
        if (_state is State.SelectSource or State.SelectDest) _hints.Ask();
    }

    /// <summary>Asks for the last move to be taken back, as soon as the board has settled.</summary>
    public void RequestUndo() => QueueStep(true);

    /// <summary>Asks for the last undone move to be made again, as soon as the board has settled.</summary>
    public void RequestRedo() => QueueStep(false);

    // A cleared stage stays cleared: its clear screen has begun.
    private void QueueStep(bool undo)
    {
        if (_state != State.Clear) _queuedSteps.Add(undo);
    }

    /// <summary>Starts the next queued undo or redo the game can make; false when there is none.</summary>
    private bool TakeQueuedStep()
    {
        if (_queuedSteps.Take(_game, out bool undo) is not { } step) return false;
        // A redo is the same move through the same rules, shown the same way as the player's.
        if (undo) TakeBack(step).Forget();
        else MoveBall(step).Forget();
        return true;
    }

    /// <summary>
    /// Plays the solver's shortest win from here, a move at a time as ordinary moves (from a lost position,
    /// after undoing back to where a win remains); asked again, it starts over from the board as it stands.
    /// </summary>
    public void RequestSolution()
    {
        if (_state == State.Clear) return;
        _hints.PositionChanged();
        // A ball the player had lifted goes home first: the show starts from a board at rest.
        if (_state == State.SelectDest) MoveBack().Forget();
        _solution.Begin(_game);
        UiController.ShowHintNote(_solution.Note);
    }
}
