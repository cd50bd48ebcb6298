using App.Automation;
using App.GameScene.Libs;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using App.GameScene.States;
using App.Libs.GameDatas;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace App.Tests.Scene;

/// <summary>Deal IDs in play: shown, copied, pasted, typed, retried, and the same board on the command line.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class DealPlayTests : IDisposable
{
    // Stage 1 is a generated record of the shipped curve (three tubes, two rows of balls); stage 2 is made by hand.
    // Stage 3 is lost from its start: 2, 4, 8 and 16 never make one 32.
    private readonly GameWorld _game = new(GameWorld.Shipped(8), GameWorld.Specify(3, 8, [4, 2], [2], []), GameWorld.Specify(2, 32, [2, 4], [8, 16], []));

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private PuzzleBoard Board => _game.Controller.Stage.Board;

    private DealId Deal => _game.Controller.Stage.DealId;

    private void Chord(Key key) => Host.PressKey(key, KeyModifiers.Control);

    /// <summary>The deal's moves, one after another through the taps of a player.</summary>
    private void Play(params (int From, int To)[] moves)
    {
        foreach (var (from, to) in moves) _game.Move(from, to);
        Assert.True(Host.RunUntil(() => _game.Play is { IsSettled: true }, 300));
    }

    private (int Status, string[] Lines, string Errors) Headless(params string[] args) => _game.RunCommandLine(args);

    [Fact]
    public void An_id_copied_from_the_header_deals_the_same_board_by_paste_by_the_field_and_on_the_command_line()
    {
        _game.Start(stage: 1);
        var id = Deal;
        var start = Board;
        Assert.True(id.HasCode);
        Assert.Equal("Deal " + id, _game.Ui.DealIdText!.Content);
        Assert.Contains("Deal " + id, Host.Renderer.Texts());

        Chord(Key.C);
        Assert.Equal(id.ToString(), Host.Clipboard.Written.Single());
        Assert.StartsWith("Copied the deal ID " + id, _game.Ui.PlayBar!.Note.Content, StringComparison.Ordinal);

        // A restart deals anew: another seed, another ID.
        Host.PressKey(Key.R);
        Assert.True(_game.RunUntilPlaying(() => Deal != id));

        // Ctrl+V plays the copied ID: the same board, without touching the saved stage.
        Chord(Key.V);
        Assert.True(_game.RunUntilPlaying(() => Deal == id));
        Assert.Equal(start, Board);
        Assert.Equal(1, _game.World.Settings.GetInt("GameData.StageNo", 1));

        // Typed into the stage select's field, in small letters: the same again.
        Host.PressKey(Key.R);
        Assert.True(_game.RunUntilPlaying(() => Deal != id));
        Host.PressKey(Key.L);
        Host.Tick();
        var field = _game.Ui.StageSelect!.DealField;
        Assert.True(field.FieldButton.Click());
        Assert.True(field.IsTyping);
        Host.Type(id.ToString().ToLowerInvariant());
        Assert.Equal(id.ToString().ToLowerInvariant(), field.Text);
        Host.PressKey(Key.Enter);
        Assert.True(_game.RunUntilPlaying(() => Deal == id));
        Assert.Equal(start, Board);
        Assert.False(_game.Ui.StageSelect.IsOpen);

        // The command line deals it the same, and says so first.
        var (status, lines, errors) = Headless("--headless", "--deal", id.ToString());
        Assert.Equal(0, status);
        Assert.Equal("", errors);
        Assert.Equal(["deal: " + id, MoveScript.StartLine(start), "result: playing"], lines);
    }

    [Fact]
    public void Retry_deals_the_same_board_from_its_start_and_restart_deals_anew()
    {
        _game.Start(stage: 1);
        var (id, start) = (Deal, Board);
        var move = PuzzleRules.LegalMoves(start, playOver: false).First();
        Play(move);
        Assert.Equal(1, _game.Play!.MoveCount);

        Host.PressKey(Key.T);
        Assert.True(_game.RunUntilPlaying(() => _game.Play!.MoveCount == 0));
        Assert.Equal((id, start), (Deal, Board));
        Assert.False(_game.Play!.CanRedo); // a fresh history

        // The button beside Restart does the same.
        Play(move);
        Assert.True(_game.Ui.PlayBar!.Retry!.Click());
        Assert.True(_game.RunUntilPlaying(() => _game.Play!.MoveCount == 0));
        Assert.Equal((id, start), (Deal, Board));

        Host.PressKey(Key.R);
        Assert.True(_game.RunUntilPlaying(() => Deal != id));
        Assert.Equal(1, Deal.Stage);
    }

    public static TheoryData<string, string> BadIds => new()
    {
        { " ", "No deal ID was given" },
        { "1-K3F", "The deal code \"K3F\" has 3 characters" },
        { "0", "There is no stage 0" },
        { "99999999999", "is past the last stage there can be" },
        { new string('7', 60), "characters long; one has at most 17, such as 8-K3F9Q2" },
        { "1-ZZZZZZ", "is no deal of stage 1 as it is now" },
        { "1", "Stage 1 is dealt at random" },
        { "2-K3F9Q2", "Stage 2 is made by hand and has one deal, 2" },
        { "1-K3F9\nQ", "The deal code \"K3F9?Q\" holds '?'" },
    };

    [Theory]
    [MemberData(nameof(BadIds))]
    public void An_id_that_names_no_deal_is_refused_in_one_line_on_screen_and_on_the_command_line(string text, string reason)
    {
        _game.Start(stage: 1);
        var id = Deal;

        // Pasted on the board: the hint line says why, and the deal plays on.
        Host.Clipboard.Text = text;
        Chord(Key.V);
        Host.RunFrames(5);
        string said = _game.Ui.PlayBar!.Note.Content;
        // A clipboard of nothing but blanks holds no text to read as an ID.
        Assert.Contains(string.IsNullOrWhiteSpace(text) ? App.GameScene.Controllers.UiController.EmptyClipboardText : reason, said, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', said);
        Assert.Equal(id, Deal);

        // Typed into the field: the line under it says the same.
        Host.PressKey(Key.L);
        Host.Tick();
        var field = _game.Ui.StageSelect!.DealField;
        Assert.True(field.FieldButton.Click());
        Host.Type(text.Replace("\n", "", StringComparison.Ordinal));
        field.Submit();
        if (!text.Contains('\n', StringComparison.Ordinal)) Assert.Contains(reason, field.Status.Content, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', field.Status.Content);
        Assert.True(_game.Ui.StageSelect.IsOpen);
        Assert.Equal(id, Deal);

        // On the command line: status 2, the reason first, one line; nothing played.
        var (status, lines, errors) = Headless("--headless", "--deal", text);
        Assert.Equal(2, status);
        Assert.Empty(lines);
        string first = errors.Split('\n')[0];
        Assert.StartsWith("FusionTubes: --deal: ", first, StringComparison.Ordinal);
        Assert.Contains(reason, first, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stage_none_of_whose_deals_can_be_won_is_refused_by_its_id()
    {
        // One tube of two: the two balls it is dealt can never move.
        const string stuck = """
            { "Method": "Parametric", "GoalKind": "ReduceToOne", "GoalNumber": "N4", "TestTubeCapacity": 2,
              "TestTubes": [ { "HasGoal": false, "GoalNumber": "N2" } ], "ColorScheme": "StageDefault" }
            """;
        using var game = new GameWorld(stuck);
        GameSetup.Install(game.World);
        var config = game.World.Resources.LoadRecord<StageConfig>("StageConfigs/Stage1");
        var id = StageDeals.Fresh(config, 1, (_, _) => 1234).ToString();

        var (status, lines, errors) = game.RunCommandLine("--headless", "--deal", id);

        Assert.Equal((2, 0), (status, lines.Length));
        Assert.Equal($"FusionTubes: --deal: No deal from {id} can be played: every one of its {StageDeals.MaxDeals} deals meets a goal as it is filled or cannot be won.{Environment.NewLine}", errors);
    }

    [Fact]
    public void The_best_of_a_generated_stage_is_kept_per_deal_and_the_stage_select_names_the_best_deal()
    {
        _game.Start(stage: 1);
        var id = Deal;
        var solution = _game.Controller.Stage.Solver.Solution(Board);
        Assert.True(solution.IsProvedShortest);
        // The long way first: a move and its undo, then the shortest win.
        var detour = PuzzleRules.LegalMoves(Board, playOver: false).First(m => m != (solution.Moves[0].From, solution.Moves[0].To));
        Play(detour);
        Host.PressKey(Key.U);
        Assert.True(Host.RunUntil(() => _game.Play is { IsSettled: true, MoveCount: 0 }, 300));
        foreach (var m in solution.Moves) _game.Move(m.From, m.To);
        Assert.True(Host.RunUntil(() => _game.Controller.CurrentState is ClearState, 20));
        var clear = (ClearState)_game.Controller.CurrentState!;
        Assert.True(_game.RunUntilAnswered(() => clear.BestForDeal!.IsCompleted));
        Assert.True(Host.RunUntil(() => _game.Ui.ClearScreen.ActiveSelf, 400));
        int n = solution.Moves.Count;
        Assert.Equal($"{n} moves · 1 undo — best {n}", _game.Ui.ClearSummary!.Content);

        Assert.Equal(n, _game.World.Settings.GetInt(PlayRecords.DealBestKey(id)));
        Assert.Equal(id.ToString(), _game.World.Settings.GetString(PlayRecords.BestDealKey(1)));
        Assert.Equal(n, PlayRecords.BestMoves(1)); // the stage's own best, under its old key, as before

        // The same deal again: compared with its own best.
        _game.Controller.RetryDeal(id);
        Assert.True(_game.RunUntilPlaying(() => Deal == id && _game.Play!.MoveCount == 0));
        foreach (var m in solution.Moves) _game.Move(m.From, m.To);
        // The fewest for the deal comes from the solver on a worker, and the clear screen shows it once it is there.
        string again = $"{n} moves — best {n}\nYour best on this deal: {n}";
        Assert.True(_game.RunUntilAnswered(() => _game.Ui.ClearScreen.ActiveSelf && _game.Ui.ClearSummary!.Content == again), _game.Ui.ClearSummary!.Content);

        // Another deal of the stage starts with no best of its own; the stage select names the best deal, and plays it.
        _game.Controller.LoadStage(1);
        Assert.True(_game.RunUntilPlaying(() => Deal != id));
        Assert.Null(PlayRecords.DealBest(Deal));
        Host.PressKey(Key.L);
        Host.Tick();
        var field = _game.Ui.StageSelect!.DealField;
        Assert.Equal($"Stage 1's best, {n} moves, was on deal {id}: click here to play it again.", field.Status.Content);
        Assert.Equal($"1\n{n} mv", _game.Ui.StageSelect.CellFor(1)!.Text!.Content);
        var status = field.Status.SceneObject.GetComponent<PointerEventTrigger>()!;
        status.OnPointerClick(new PointerEventData());
        Assert.True(_game.RunUntilPlaying(() => Deal == id));
    }

    [Fact]
    public void The_command_line_solves_the_starting_board_and_its_solution_clears_as_moves()
    {
        var (status, lines, _) = Headless("--headless", "--stage", "2", "--solve");
        Assert.Equal(0, status);
        Assert.Equal(["deal: 2", "start: 4 2 | 2 | ", "solution: 1-0", "solution length: 1 (shortest)"], lines);
        var (played, after, _) = Headless("--headless", "--stage", "2", "--moves", "1-0");
        Assert.Equal((0, "result: cleared"), (played, after[^1]));

        // A generated deal's, by its ID: as many moves as it says, and they clear it.
        _game.Start(stage: 1);
        var id = Deal.ToString();
        (status, lines, _) = Headless("--headless", "--deal", id, "--solve");
        Assert.Equal(0, status);
        Assert.Equal(["deal: " + id, MoveScript.StartLine(Board)], lines[..2]);
        var length = System.Text.RegularExpressions.Regex.Match(lines[3], @"^solution length: (\d+) \(shortest\)$");
        Assert.True(length.Success, lines[3]);
        string moves = lines[2]["solution: ".Length..];
        Assert.Equal(int.Parse(length.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), moves.Split(',').Length);
        (played, after, _) = Headless("--headless", "--deal", id, "--moves", moves);
        Assert.Equal((0, "result: cleared"), (played, after[^1]));

        // No win from the start: none to print, status 1.
        (status, lines, _) = Headless("--headless", "--stage", "3", "--solve");
        Assert.Equal(1, status);
        Assert.Equal(["deal: 3", "start: 2 4 | 8 16 | ", "solution: none", "solution length: none (no win is left)"], lines);
    }
}
