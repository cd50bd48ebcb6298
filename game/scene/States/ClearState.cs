using App.GameScene.Entities;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.States;
using App.Libs.GameDatas;
using Brindle.UserInterfaces;
using Engine;

namespace App.GameScene.States;

/// <summary>
/// After a clear: the advanced stage is saved at once and the clear effect starts; the ball that ended the
/// winning move pulses until the clear screen shows after a pause; its next button loads the saved stage
/// behind a closed curtain.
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

    /// <summary>The solver's search for the fewest moves of the deal, started with play.</summary>
    public Task<SolveResult>? BestForDeal { get; init; }

    /// <summary>The player's fewest moves on this stage number before this clear; null before the first.</summary>
    public int? PreviousBest { get; private set; }

    /// <summary>The stage the next button loads: the saved stage plus one, saved when the stage was cleared.</summary>
    public int NextStageNo => _nextStageNo;

    public override void Start()
    {
        _delay = ClearScreenDelay;
        _winLoseAnimationDelay = 1f;
        // The clear shows at once, not only when the clear screen comes.
        UiController.StartClearEffect();
        // Written through now, not when Next is pressed: a game that ends on the clear screen keeps the clear.
        _nextStageNo = Advance(GameData.StageNo);
        // Recorded with the clear and flushed with it: the records never lag the saved stage.
        int stageNo = GameSceneContext.StageNo;
        PreviousBest = PlayRecords.BestMoves(stageNo);
        PlayRecords.RecordClear(stageNo, MovesUsed);
        PlayRecords.Reach(Math.Max(stageNo, _nextStageNo));
        bool saved = GameData.SaveStageNo(_nextStageNo);
        Controller.World.Log.Info(saved
            ? $"Stage {GameSceneContext.StageNo} cleared; the saved stage is now {_nextStageNo}."
            : $"Stage {GameSceneContext.StageNo} cleared; the saved stage {_nextStageNo} could not be written yet.");
    }

    /// <summary>The saved stage plus one; the last stage number there is stays where it is instead of wrapping round.</summary>
    private static int Advance(int saved) => saved == int.MaxValue ? saved : saved + 1;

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

    /// <summary>"12 moves — best 11" (proved fewest), "12 moves — best found 11", or "12 moves"; then the player's best.</summary>
    public string Summary()
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        string used = string.Format(ci, MovesUsed == 1 ? "{0} move" : "{0} moves", MovesUsed);
#pragma warning disable RS0030 // read once the search is complete: it does not block
        if (BestForDeal is { IsCompletedSuccessfully: true } search && search.Result is { IsWin: true, Length: { } fewest } result)
#pragma warning restore RS0030
            used += string.Format(ci, result.IsProvedShortest ? " — best {0}" : " — best found {0}", fewest);
        if (MovesUsed > 0 && PreviousBest is { } before && before <= MovesUsed)
            used += string.Format(ci, "\nYour best here: {0}", before);
        else if (MovesUsed > 0 && PreviousBest is not null)
            used += "\nA new best for this stage!";
        return used;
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
