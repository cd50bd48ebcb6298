using App.GameScene.Controllers;
using App.GameScene.States;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.SceneGraph;

namespace App.Automation;

/// <summary>
/// Plays a list of moves in the window once play is ready, the way the command line does: the game judges
/// each step, a move's two taps are handed in to play and undo and redo are pressed as their keys, and the
/// same lines are printed. For demos and screenshots of later moments of a stage.
/// </summary>
internal sealed class ScriptedMoves : Component
{
    /// <summary>Frames a step may take to be shown before the script gives it up.</summary>
    private const int StepFrames = 2000;

    private ScriptedInput _input = null!;
    private TextWriter _output = TextWriter.Null;
    private IReadOnlyList<(int From, int To)> _moves = [];
    private int _next;
    private bool _stepUnderWay;
    private int _movesBefore;
    private Key? _release;
    private Key? _heldRelease;
    private int _waited;
    private bool _started;

    /// <summary>Frames between two of the keys pressed after the moves.</summary>
    private const int KeyGapFrames = 15;

    private IReadOnlyList<KeyPress> _keys = [];
    private int _nextKey;
    private int _keyWait;

    public static void Install(World world, ScriptedInput input, IReadOnlyList<(int From, int To)> moves, TextWriter output, IReadOnlyList<KeyPress>? keys = null)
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
        if (_stepUnderWay)
        {
            // Under way once the key or the taps are taken; done when play is back at rest.
            if (++_waited <= 2 || (!MoveScript.IsAtRest(controller) && _waited < StepFrames)) return;
            int expected = MoveScript.IsUndo(move) ? _movesBefore - 1 : _movesBefore + 1;
            Report(controller, controller.Stage.Game.MoveCount == expected ? null : "play did not take the step");
            return;
        }
        if (!MoveScript.IsAtRest(controller)) return; // not yet, or a move still running
        var game = controller.Stage.Game;
        if (!_started)
        {
            _output.WriteLine(MoveScript.DealLine(controller.Stage.DealId));
            _output.WriteLine(MoveScript.StartLine(game.Board));
            _started = true;
        }
        if (MoveScript.Refusal(game, move) is { } refusal)
        {
            Report(controller, refusal);
            return;
        }
        _stepUnderWay = true;
        _waited = 0;
        _movesBefore = game.MoveCount;
        if (MoveScript.IsUndo(move)) PressKey(Key.U, null);
        else if (MoveScript.IsRedo(move)) PressKey(Key.Y, Key.LeftControl);
        else if (controller.CurrentState is GameState play)
        {
            play.Input.Tap(move.From);
            play.Input.Tap(move.To);
        }
    }

    /// <summary>The keys after the moves: the first once play is at rest, then one every few frames.</summary>
    private void PressNextKey(GameSceneController controller)
    {
        if (_nextKey >= _keys.Count) return;
        if (_nextKey == 0 && controller.CurrentState is not GameState { IsSettled: true }) return;
        if (++_keyWait < KeyGapFrames) return;
        _keyWait = 0;
        var press = _keys[_nextKey++];
        _input.Enqueue(i => i.PressKey(press.Key, press.Modifiers));
        _release = press.Key;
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
    }

    private void Report(GameSceneController controller, string? refusal)
    {
        var game = controller.Stage.Game;
        _output.WriteLine(MoveScript.MoveLine(_moves[_next], refusal, game.Board));
        _next++;
        _stepUnderWay = false;
        if (_next == _moves.Count) _output.WriteLine(MoveScript.ResultLine(game));
    }
}
