using App.GameScene.Controllers;
using App.GameScene.States;
using Engine;

namespace App;

/// <summary>
/// Plays a list of moves in the window by pressing the tube keys, one key a frame once play is ready,
/// the way a player at the keyboard would, and prints the same lines as the command line does. For demos
/// and screenshots of later moments of a stage.
/// </summary>
internal sealed class ScriptedMoves : Component
{
    /// <summary>Frames a pressed key may go unanswered before the move is given up.</summary>
    private const int AnswerFrames = 50;

    private enum Step
    {
        Ready,
        SourcePressed,
        DestinationPressed,
        HistoryPressed,
    }

    private ScriptedInput _input = null!;
    private TextWriter _output = TextWriter.Null;
    private IReadOnlyList<(int From, int To)> _moves = [];
    private int _next;
    private Step _step;
    private Key? _release;
    private Key? _heldRelease;
    private int _waited;
    private bool _moved;
    private string? _unanswered;
    private bool _started;

    /// <summary>Frames between two of the keys pressed after the moves.</summary>
    private const int KeyGapFrames = 15;

    private IReadOnlyList<Key> _keys = [];
    private int _nextKey;
    private int _keyWait;

    public static void Install(World world, ScriptedInput input, IReadOnlyList<(int From, int To)> moves, TextWriter output, IReadOnlyList<Key>? keys = null)
    {
        keys ??= [];
        if (moves.Count == 0 && keys.Count == 0) return;
        world.Scenes.AfterFirstSceneLoad(() =>
        {
            var player = new SceneObject("ScriptedMoves").AddComponent<ScriptedMoves>();
            player._input = input;
            player._moves = moves;
            player._output = output;
            player._keys = keys;
            player.SceneObject.DontDestroyOnLoad();
        });
    }

    protected override void Update()
    {
        if (_release is { } key)
        {
            var held = _heldRelease;
            _input.Enqueue(i =>
            {
                i.ReleaseKey(key);
                if (held is { } h) i.ReleaseKey(h);
            });
            _release = null;
            _heldRelease = null;
            return;
        }
        var controller = World.FindFirst<GameSceneController>();
        if (controller is null) return;
        if (_next >= _moves.Count)
        {
            PressNextKey(controller);
            return;
        }
        var move = _moves[_next];
        var play = (controller.CurrentState as GameState)?.Current;
        switch (_step)
        {
            case Step.Ready:
                bool cleared = controller.CurrentState is ClearState || play == GameState.State.Clear;
                if (!cleared && play != GameState.State.SelectSource) return; // not yet, or a move still running
                if (!_started)
                {
                    _output.WriteLine(MoveScript.StartLine(controller.Stage.TestTubes));
                    _started = true;
                }
                if (MoveScript.Check(controller, move) is { } refusal) Report(controller, refusal);
                else if (MoveScript.IsUndo(move)) PressKey(Key.U, null);
                else if (MoveScript.IsRedo(move)) PressKey(Key.Y, Key.LeftControl);
                else Press(move.From, Step.SourcePressed);
                break;
            case Step.HistoryPressed:
                // The undo or redo is under way once the state leaves its rest; it is done when it is back.
                if (++_waited > 2 && controller.CurrentState is GameState { IsSettled: true } or ClearState) Report(controller, null);
                break;
            case Step.SourcePressed:
                if (play == GameState.State.SelectDest) Press(move.To, Step.DestinationPressed);
                else if (play == GameState.State.SelectSource && ++_waited > AnswerFrames) Report(controller, $"the key of tube {move.From} lifted no ball");
                break;
            case Step.DestinationPressed:
                _moved |= play == GameState.State.Move;
                if (play == GameState.State.SelectDest && _unanswered is null && ++_waited > AnswerFrames)
                {
                    // The key found no tube: put the ball back, so the next move starts from a settled board.
                    Press(move.From, Step.DestinationPressed);
                    _unanswered = $"the key of tube {move.To} reached no tube";
                }
                else if (play is null or GameState.State.SelectSource or GameState.State.Clear)
                {
                    Report(controller, _moved ? null : _unanswered ?? $"tube {move.To} refused the ball");
                }
                break;
        }
    }

    private void Press(int tube, Step next)
    {
        var key = KeyOf(tube);
        _input.Enqueue(i => i.PressKey(key));
        _release = key;
        _step = next;
        _waited = 0;
        _moved = false;
    }

    /// <summary>The keys after the moves: the first once play is at rest, then one every few frames.</summary>
    private void PressNextKey(GameSceneController controller)
    {
        if (_nextKey >= _keys.Count) return;
        if (_nextKey == 0 && controller.CurrentState is not GameState { IsSettled: true }) return;
        if (++_keyWait < KeyGapFrames) return;
        _keyWait = 0;
        var key = _keys[_nextKey++];
        _input.Enqueue(i => i.PressKey(key));
        _release = key;
    }

    private void PressKey(Key key, Key? held)
    {
        _input.Enqueue(i =>
        {
            if (held is { } h) i.PressKey(h);
            i.PressKey(key);
        });
        _release = key;
        _heldRelease = held;
        _step = Step.HistoryPressed;
        _waited = 0;
    }

    private void Report(GameSceneController controller, string? refusal)
    {
        var stage = controller.Stage;
        _output.WriteLine(MoveScript.MoveLine(_moves[_next], refusal, stage.TestTubes));
        _next++;
        _step = Step.Ready;
        _unanswered = null;
        if (_next == _moves.Count) _output.WriteLine(MoveScript.ResultLine(stage));
    }

    private static Key KeyOf(int tube) => tube == 9 ? Key.Digit0 : Key.Digit1 + tube;
}
