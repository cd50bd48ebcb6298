using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.States;
using App.Libs.GameDatas;
using Brindle.UserInterfaces;
using Engine.Routines;

namespace App.GameScene.States;

/// <summary>
/// After a clear: the saved stage is brought up to date at once and the clear effect starts; the ball that
/// ended the winning move pulses until the clear screen shows after a pause; its next button loads the next
/// stage behind a closed curtain. Replays never skip: the saved stage moves on only when the saved stage itself
/// was cleared, and Next after a replay goes on to the stage after the replayed one (see <see cref="StageProgress"/>);
/// a stage jumped to from the debug panel goes on from the saved stage plus one, as the debug panel's jump does.
/// </summary>
public sealed class ClearState : AbstractState
{
    /// <summary>Seconds of scaled time between the clear and the clear screen.</summary>
    public const float ClearScreenDelay = 2.5f;

    /// <summary>Seconds of one pulse of the cleared ball.</summary>
    public const float PulseSeconds = 0.625f;

    /// <summary>How much larger the cleared ball grows at the height of a pulse.</summary>
    public const float PulseGrowth = 0.18f;

    private float _delay;
    private float _winLoseAnimationDelay;
    private int _nextStageNo;
    private bool _summaryComplete;

    /// <summary>Seconds of scaled time before the clear screen shows.</summary>
    public float Delay => _delay;

    /// <summary>The ball that ended the winning move; it pulses until the clear screen shows.</summary>
    public Ball? ClearedBall { get; init; }

    /// <summary>The moves the stage was cleared in; 0 when not counted.</summary>
    public int MovesUsed { get; init; }

    /// <summary>Undos made on the way (each counts, though the moves it took back do not).</summary>
    public int UndosUsed { get; init; }

    /// <summary>Hints shown on the way.</summary>
    public int HintsUsed { get; init; }

    /// <summary>Whether a move of the shown solution was made: the stage counts as cleared, but sets no best.</summary>
    public bool SolutionShown { get; init; }

    /// <summary>The deal cleared; the stage alone (a hand-made stage's only deal) when not given.</summary>
    public DealId? Deal { get; init; }

    /// <summary>The solver's search for the fewest moves of the deal, started with play.</summary>
    public Task<SolveResult>? BestForDeal { get; init; }

    /// <summary>The player's fewest moves on this deal before this clear; null before the first.</summary>
    public int? PreviousBest { get; private set; }

    /// <summary>The stage the next button loads: the one after the stage cleared, or after the saved one for a debug jump.</summary>
    public int NextStageNo => _nextStageNo;

    /// <summary>The saved stage after the clear.</summary>
    public int SavedStageNo { get; private set; }

    public override void Start()
    {
        _delay = ClearScreenDelay;
        _winLoseAnimationDelay = 1f;
        // The clear shows at once, not only when the clear screen comes.
        UiController.StartClearEffect();
        // Written through now, not when Next is pressed: a game that ends on the clear screen keeps the clear.
        int stageNo = GameSceneContext.StageNo;
        int before = GameData.StageNo;
        var progress = GameSceneContext.DebugJump ? StageProgress.AfterDebugClear(before) : StageProgress.AfterClear(before, stageNo);
        _nextStageNo = progress.Next;
        SavedStageNo = progress.Saved;
        // Recorded with the clear and flushed with it: the records never lag the saved stage.
        var deal = Deal ?? DealId.HandMade(stageNo);
        PreviousBest = PlayRecords.DealBest(deal);
        // A solution shown is the solver's, not the player's: the clear counts, its moves are no best.
        if (!SolutionShown) PlayRecords.RecordClear(deal, MovesUsed);
        PlayRecords.Reach(Math.Max(stageNo, _nextStageNo));
        bool saved = GameData.SaveStageNo(progress.Saved);
        string what = progress.Saved == before ? $"the saved stage stays {before}" : $"the saved stage is now {progress.Saved}";
        Controller.World.Log.Info(saved
            ? $"Stage {stageNo} cleared; {what}."
            : $"Stage {stageNo} cleared; the saved stage {progress.Saved} could not be written yet.");
    }

    public override void Update()
    {
        if (_delay <= 0)
        {
            // A search that outlasted the pause still gives its figure, as soon as it has one.
            if (!_summaryComplete && BestForDeal is { IsCompleted: true })
            {
                UiController.SetClearSummary(Summary());
                _summaryComplete = true;
            }
            return;
        }
        _delay -= Controller.World.Time.DeltaTime;
        Pulse(ClearScreenDelay - _delay);
        if (_delay <= 0)
        {
            UiController.SetClearSummary(Summary());
            _summaryComplete = BestForDeal is null or { IsCompleted: true };
            UiController.ShowClearScreen(true, () => OnTouchScreen().Forget());
        }
    }

    /// <summary>Swells the cleared ball and lets it go back, once a pulse; at rest again once the clear screen shows.</summary>
    private void Pulse(float elapsed)
    {
        if (ClearedBall is not { IsAlive: true } ball) return;
        if (_delay <= 0)
        {
            ball.SetScale(1f, 1f);
            return;
        }
        float wave = MathF.Sin(elapsed / PulseSeconds * MathF.PI);
        float s = 1f + PulseGrowth * wave * wave;
        ball.SetScale(s, s);
    }

    /// <summary>
    /// "14 moves · 2 undos · 1 hint — best 13": the moves, the undos and hints used (those not used left out),
    /// and the fewest for the deal ("best found" when the solver could not prove it); then the player's best on
    /// this deal, or that a shown solution keeps none.
    /// </summary>
    public string Summary()
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        string used = Count(MovesUsed, "move");
        if (UndosUsed > 0) used += " · " + Count(UndosUsed, "undo");
        if (HintsUsed > 0) used += " · " + Count(HintsUsed, "hint");
#pragma warning disable RS0030 // read once the search is complete: it does not block
        if (BestForDeal is { IsCompletedSuccessfully: true } search && search.Result is { IsWin: true, Length: { } fewest } result)
#pragma warning restore RS0030
            used += string.Format(ci, result.IsProvedShortest ? " — best {0}" : " — best found {0}", fewest);
        // A hand-made stage has the one deal: its best is the stage's.
        bool handMade = Deal is not { HasCode: true };
        if (SolutionShown)
            used += "\nShown solution: no best is kept.";
        else if (MovesUsed > 0 && PreviousBest is { } before && before <= MovesUsed)
            used += string.Format(ci, handMade ? "\nYour best here: {0}" : "\nYour best on this deal: {0}", before);
        else if (MovesUsed > 0 && PreviousBest is not null)
            used += handMade ? "\nA new best for this stage!" : "\nA new best for this deal!";
        return used;

        string Count(int n, string what) => string.Format(ci, "{0} {1}{2}", n, what, n == 1 ? "" : "s");
    }

    public override void FixedUpdate()
    {
    }

    private async Task OnTouchScreen()
    {
        await Controller.World.Routines.Start(ScreenFader.FadeOut());
        Controller.LoadStage(_nextStageNo);
    }

    internal float WinLoseAnimationDelay => _winLoseAnimationDelay;
}
