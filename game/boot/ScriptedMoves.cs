using App.GameScene.Controllers;
using App.GameScene.States;
using Engine;

namespace App;

/// <summary>
/// Plays a list of moves in the window by pressing the tube keys, one key a frame once play is ready,
/// the way a player at the keyboard would. For demos and screenshots of later moments of a stage.
/// </summary>
internal sealed class ScriptedMoves : Component
{
    private ScriptedInput _input = null!;
    private IReadOnlyList<(int From, int To)> _moves = [];
    private int _next;
    private bool _sourceSent;
    private int _released = -1;

    public static void Install(World world, ScriptedInput input, IReadOnlyList<(int From, int To)> moves)
    {
        if (moves.Count == 0) return;
        world.Scenes.AfterFirstSceneLoad(() =>
        {
            var player = new SceneObject("ScriptedMoves").AddComponent<ScriptedMoves>();
            player._input = input;
            player._moves = moves;
            player.SceneObject.DontDestroyOnLoad();
        });
    }

    protected override void Update()
    {
        if (_released >= 0)
        {
            var key = KeyOf(_released);
            _input.Enqueue(i => i.ReleaseKey(key));
            _released = -1;
            return;
        }
        if (_next >= _moves.Count) return;
        var play = World.FindFirst<GameSceneController>()?.CurrentState as GameState;
        if (play is null) return;
        if (!_sourceSent && play.Current == GameState.State.SelectSource) Press(_moves[_next].From, source: true);
        else if (_sourceSent && play.Current == GameState.State.SelectDest) Press(_moves[_next].To, source: false);
    }

    private void Press(int tube, bool source)
    {
        var key = KeyOf(tube);
        _input.Enqueue(i => i.PressKey(key));
        _released = tube;
        _sourceSent = source;
        if (!source) _next++;
    }

    private static Key KeyOf(int tube) => tube == 9 ? Key.Digit0 : Key.Digit1 + tube;
}
