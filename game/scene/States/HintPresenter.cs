using System.Numerics;
using App.GameScene.Controllers;
using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.States;

/// <summary>
/// The hint and the stuck notice of the play state, both from the deal's solver. The solver runs on a worker;
/// the frame loop only polls its ticket, and an answer for a position that has changed meanwhile is dropped.
/// A hint lights the source tube, then the destination, in turn, and moves nothing. Every settled position,
/// the first one included, is watched: when the solver proves no win is left, or no move is allowed at all,
/// the notice says so, once for that position. While the player thinks, the solver works ahead on the
/// positions one move away, once for each position, so that the next hint is ready whichever move comes.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The token source has no timer and its wait handle is never asked for: it holds nothing to release.")]
internal sealed class HintPresenter
{
    /// <summary>Seconds each of the two tubes of a hint stays lit before the other takes over.</summary>
    public const float LightSeconds = 0.7f;

    /// <summary>How many times the hint lights source then destination before it goes out.</summary>
    public const int Cycles = 3;

    public const string FoundNoneText = "No hint found: the search gave up before it found a win.";
    public const string LostText = "No win is left from here.";
    public const string NoMoveText = "No move is left.";
    public const string ThinkingText = "Looking for a hint…";

    private static readonly Color s_glow = Color.FromBytes(0xFF, 0xC8, 0x57);

    private readonly World _world;
    private readonly Stage _stage;
    private readonly UiController _ui;
    private readonly HintService _service;
    private HintTicket? _ticket;
    private CancellationTokenSource? _ponder;
    private PuzzleBoard? _countedFor;
    private bool _asked;
    private PuzzleBoard? _noticeShownFor;
    private SpriteRenderer? _glow;
    private WorldText? _label;
    private HintAnswer? _shown;
    private float _lit;

    public HintPresenter(World world, Stage stage, UiController ui)
    {
        _world = world;
        _stage = stage;
        _ui = ui;
        _service = Budget is { } budget ? new HintService(budget) : new HintService(stage.Solver);
    }

    /// <summary>A search with this budget in place of the deal's solver, for checks of a search that gives up.</summary>
    internal static SolverBudget? Budget { get; set; }

    /// <summary>The hint being shown, if one is.</summary>
    public HintAnswer? Shown => _shown;

    /// <summary>The tube lit now: the hint's source first, then its destination; -1 when none is.</summary>
    public int LitTube { get; private set; } = -1;

    /// <summary>The last answer that came back for the position on the board.</summary>
    public HintAnswer? LastAnswer { get; private set; }

    /// <summary>Whether a search is under way.</summary>
    public bool IsSearching => _ticket is { IsDone: false, IsCancelled: false };

    /// <summary>While set, a lost position is not told (a shown solution passes through it on its way back).</summary>
    public bool Quiet { get; set; }

    /// <summary>Hints shown with a move on this deal, each position counted once however often it was asked.</summary>
    public int HintsShown { get; private set; }

    /// <summary>The solver's work ahead on the positions one move from the board; done, or none, when idle.</summary>
    public Task Pondering { get; private set; } = Task.CompletedTask;

    /// <summary>The player asks for a hint for the board as it stands.</summary>
    public void Ask()
    {
        var board = _stage.Board;
        _asked = true;
        if (LastAnswer is { } known && _ticket?.Board.Equals(board) == true)
        {
            Present(known);
            return;
        }
        _ui.ShowHintNote(ThinkingText);
        Search(board);
    }

    /// <summary>The board has settled on a new position: watch it for being stuck.</summary>
    public void Watch()
    {
        var board = _stage.Board;
        if (_ticket?.Board.Equals(board) == true) return;
        _asked = false;
        Search(board);
    }

    /// <summary>The position is about to change: what was found or shown for it no longer holds.</summary>
    public void PositionChanged()
    {
        StopPondering();
        _ticket?.Cancel();
        _ticket = null;
        _asked = false;
        LastAnswer = null;
        Hide();
        _ui.ShowHintNote(null);
        _ui.ShowStuckNotice(null);
    }

    /// <summary>Stops the search under way, and nothing else: safe from any thread, for a scene that goes away.</summary>
    public void CancelSearch()
    {
        _ticket?.Cancel();
        _ponder?.Cancel();
    }

    /// <summary>Stops every search; the play state is over.</summary>
    public void Stop()
    {
        PositionChanged();
        if (_glow is { IsAlive: true }) _glow.SceneObject.Destroy();
    }

    /// <summary>Once a frame: takes in an answer that has come back, and lights the tubes of a hint.</summary>
    public void Update()
    {
        if (_ticket is { IsDone: true } ticket && LastAnswer is null)
        {
            var answer = ticket.Answer!.Value;
            // The board may have changed without a move through this state (a restart under way): drop it then.
            if (!ticket.Board.Equals(_stage.Board))
            {
                _ticket = null;
            }
            else
            {
                LastAnswer = answer;
                if (answer.Verdict is HintVerdict.Lost or HintVerdict.NoLegalMove) ShowNotice(ticket.Board, answer);
                if (_asked) Present(answer);
                if (answer.Verdict == HintVerdict.Winnable) Ponder(ticket.Board);
            }
        }
        if (_shown is { } hint) Light(hint);
    }

    private void Search(PuzzleBoard board)
    {
        _ticket?.Cancel();
        LastAnswer = null;
        // No move at all needs no search: say so at once.
        if (!board.IsCleared && !PuzzleRules.HasLegalMove(board))
        {
            _ticket = null;
            LastAnswer = new HintAnswer(HintVerdict.NoLegalMove, HintAnswer.NoTube, HintAnswer.NoTube, 0, true);
            ShowNotice(board, LastAnswer.Value);
            if (_asked) Present(LastAnswer.Value);
            return;
        }
        _ticket = _service.Request(board);
        // The frame polls the answer: an idle window must wake for it.
        _world.Idle.WakeWhenDone(_ticket.Completion);
    }

    private void ShowNotice(PuzzleBoard board, HintAnswer answer)
    {
        // Once for a position: dismissed or not, it comes back only for another one.
        if (Quiet || board.Equals(_noticeShownFor)) return;
        _noticeShownFor = board;
        // A win remains from an earlier position when one remains from the start (prepared while the curtain opened).
#pragma warning disable RS0030 // read once the preparation is complete: it does not block
        bool earlierWin = _stage.Game.MoveCount > 0 && _stage.Prepared is { IsCompletedSuccessfully: true } prepared && prepared.Result.IsWin;
#pragma warning restore RS0030
        _ui.ShowStuckNotice(answer.Verdict == HintVerdict.NoLegalMove ? NoMoveText : LostText, earlierWin);
    }

    /// <summary>
    /// Works ahead from a position now known winnable, on a worker, once: the solver proves what every move from
    /// here leads to, giving way to any question asked meanwhile. It ends by itself (a bounded search per move),
    /// or when the position changes; nothing polls it, so an idle window sleeps through it.
    /// </summary>
    private void Ponder(PuzzleBoard board)
    {
        if (Budget is not null) return;
        StopPondering();
        var cancel = _ponder = new CancellationTokenSource();
        var solver = _stage.Solver;
        Pondering = Task.Run(() => solver.Ponder(board, cancel.Token), CancellationToken.None);
    }

    private void StopPondering()
    {
        _ponder?.Cancel();
        _ponder = null;
    }

    private void Present(HintAnswer answer)
    {
        _asked = false;
        switch (answer.Verdict)
        {
            case HintVerdict.Winnable when answer.HasMove:
                _ui.ShowHintNote(HintText(answer));
                _shown = answer;
                _lit = 0f;
                if (!_stage.Board.Equals(_countedFor))
                {
                    _countedFor = _stage.Board;
                    HintsShown++;
                }
                break;
            case HintVerdict.GaveUp:
                _ui.ShowHintNote(FoundNoneText);
                break;
            case HintVerdict.Lost:
                _ui.ShowHintNote(LostText);
                break;
            case HintVerdict.NoLegalMove:
                _ui.ShowHintNote(NoMoveText);
                break;
        }
    }

    /// <summary>
    /// "Hint: tube 5 onto tube 7  ·  shortest win: 13 moves"; a win the solver could not prove shortest (a board
    /// larger than any shipped one) says so: "a win in 19 moves, maybe not the shortest". Tubes from 1.
    /// </summary>
    public static string HintText(HintAnswer answer)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        string moves = string.Format(ci, answer.MovesToWin == 1 ? "{0} move" : "{0} moves", answer.MovesToWin);
        return string.Format(ci, "Hint: tube {0} onto tube {1}  ·  {2}", answer.From + 1, answer.To + 1,
            answer.Proved ? "shortest win: " + moves : $"a win in {moves}, maybe not the shortest");
    }

    private void Light(HintAnswer hint)
    {
        _lit += _world.Time.DeltaTime;
        int phase = (int)(_lit / LightSeconds);
        if (phase >= Cycles * 2)
        {
            Hide();
            return;
        }
        int index = phase % 2 == 0 ? hint.From : hint.To;
        var tubes = _stage.TestTubes;
        if (index < 0 || index >= tubes.Count) return;
        var tube = tubes[index];
        var (glow, label) = Glow();
        float k = (_lit % LightSeconds) / LightSeconds;
        float pulse = MathF.Sin(k * MathF.PI);
        glow.Size = new Vector2(0.9f, tube.Height + 0.5f);
        glow.Transform.Position = tube.Transform.Position + new Vector3(0f, (tube.Height * 0.5f) - 0.05f, 0f);
        glow.Color = s_glow.WithAlpha(0.25f + (0.45f * pulse));
        label.Text = phase % 2 == 0 ? "from" : "to";
        label.Transform.Position = tube.Entrance + new Vector3(0f, 0.45f, 0f);
        glow.SceneObject.SetActive(true);
        LitTube = index;
    }

    private (SpriteRenderer Glow, WorldText Label) Glow()
    {
        if (_glow is { IsAlive: true } && _label is { IsAlive: true }) return (_glow, _label);
        var obj = new SceneObject("HintGlow");
        _glow = obj.AddComponent<SpriteRenderer>();
        _glow.Sprite = Sprite.FromShape(ShapeKind.RoundedRectangle, 1f, 1f, 0.3f, "HintGlow");
        _glow.SortingLayer = ModelTemplates.SortingLayer;
        _glow.SortingOrder = -1; // behind the glass
        var labelObj = new SceneObject("HintLabel", obj.Transform);
        _label = labelObj.AddComponent<WorldText>();
        _label.FontSize = 0.3f;
        _label.MinPixelSize = TubeNumbers.MinPixels;
        _label.Style = FontStyle.Bold;
        _label.Color = s_glow;
        _label.SortingLayer = ModelTemplates.SortingLayer;
        _label.SortingOrder = (int)Ball.Priority.Effect;
        return (_glow, _label);
    }

    private void Hide()
    {
        _shown = null;
        LitTube = -1;
        if (_glow is { IsAlive: true }) _glow.SceneObject.SetActive(false);
    }
}
