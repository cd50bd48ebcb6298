using System.Globalization;
using System.Numerics;
using System.Text;
using App.GameScene.Controllers;
using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using App.GameScene.States;
using Engine;

namespace App;

/// <summary>
/// Plays a stage without a window: taps the tubes of each move the way a player would, waits for the
/// move to finish and prints the board after it. For automation and for checking a stage by hand.
/// </summary>
internal sealed class HeadlessRunner
{
    private const int FrameLimit = 20_000;
    private readonly HeadlessHost _host;
    private readonly TextWriter _out;

    private HeadlessRunner(HeadlessHost host, TextWriter output)
    {
        _host = host;
        _out = output;
    }

    /// <summary>Runs the moves on the stage; 0 when it ran, 1 when the stage could not be built or a move was impossible.</summary>
    public static int Run(WorldOptions options, int stage, IReadOnlyList<(int From, int To)> moves, TextWriter output, TextWriter errors)
    {
        using var host = new HeadlessHost(options);
        GameSetup.Install(host.World);
        BootStrap.StageOverride = stage;
        try
        {
            host.Start(GameSceneController.SceneName);
            return new HeadlessRunner(host, output).Play(moves, errors);
        }
        finally
        {
            BootStrap.StageOverride = null;
        }
    }

    private int Play(IReadOnlyList<(int From, int To)> moves, TextWriter errors)
    {
        var controller = _host.World.FindFirst<GameSceneController>()!;
        bool ready = _host.RunUntil(() => controller.StartupError is not null || Play(controller) is { Current: GameState.State.SelectSource }, FrameLimit);
        if (controller.StartupError is not null)
        {
            errors.WriteLine(controller.StartupError);
            return 1;
        }
        if (!ready)
        {
            errors.WriteLine("The stage never became playable.");
            return 1;
        }
        // From here on, anything that goes wrong in play is worth seeing beside the boards.
        _host.World.Log.AddSink(new ErrorSink(errors));

        var tubes = controller.Stage.TestTubes;
        foreach (var (from, to) in moves)
        {
            if (from < 0 || from >= tubes.Count || to < 0 || to >= tubes.Count)
            {
                errors.WriteLine($"move {from}-{to}: the stage has tubes 0 to {tubes.Count - 1}.");
                return 1;
            }
            if (Play(controller) is { Current: GameState.State.SelectSource })
            {
                Tap(tubes[from]);
                _host.RunUntil(() => Play(controller)?.Current != GameState.State.PickupBall, FrameLimit);
                if (Play(controller) is { Current: GameState.State.SelectDest })
                {
                    Tap(tubes[to]);
                    _host.RunUntil(() => Play(controller)?.Current is null or GameState.State.SelectSource or GameState.State.Clear, FrameLimit);
                }
            }
            _out.WriteLine($"move {from}-{to}: {Board(tubes)}");
        }
        _host.RunFrames(2);
        _out.WriteLine(controller.Stage.DidClear() ? "result: cleared" : "result: playing");
        return 0;
    }

    private static GameState? Play(GameSceneController controller) => controller.CurrentState as GameState;

    /// <summary>A tap over the middle of the tube, through the main camera, as the pointer would give it.</summary>
    private void Tap(TestTube tube)
    {
        var camera = _host.World.Rendering.MainCamera!;
        var screen = camera.WorldToScreenPoint(tube.Transform.Position + new Vector3(0, tube.Height * 0.5f, 0));
        _host.Tap(new Vector2(screen.X, screen.Y));
        _host.Tick(); // the release lands in this frame
    }

    /// <summary>The tubes in order, each one's balls bottom first by face value: "2 4 |  | 8".</summary>
    public static string Board(IReadOnlyList<TestTube> tubes) => string.Join(" | ", tubes.Select(Balls));

    private static string Balls(TestTube tube)
    {
        var faces = new string[tube.NumBalls];
        for (int i = 0; i < faces.Length; i++)
            faces[i] = tube.Peek(tube.NumBalls - 1 - i)!.Number.GetNumber().ToString(CultureInfo.InvariantCulture);
        return string.Join(" ", faces);
    }

    /// <summary>Parses "0-1,2-3"; an empty text is no moves.</summary>
    public static bool TryParseMoves(string text, out List<(int, int)> moves, out string? error)
    {
        moves = [];
        error = null;
        if (string.IsNullOrWhiteSpace(text)) return true;
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            if (ends.Length != 2
                || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
                || !int.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b))
            {
                error = $"\"{part}\" is not a move; write moves as a-b,c-d with tube indices from 0";
                return false;
            }
            moves.Add((a, b));
        }
        return true;
    }

    /// <summary>Warnings and errors of the run go to standard error, so standard output stays the board.</summary>
    private sealed class ErrorSink(TextWriter errors) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Info) errors.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
        }
    }
}
