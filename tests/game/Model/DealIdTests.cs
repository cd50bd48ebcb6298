/*
 * Checks that a deal ID read from text leads StageDeals to the same balls each time, and that an
 * ID which is malformed or does not fit its stage's record is refused with a reason instead of
 * dealing some other board. Most tests follow one path: text goes through DealId.TryParse, Record
 * finds the stage's configuration, and StageDeals deals from the two. The records are loaded once
 * and shared, so tests that need a different one build a copy. The random source is shared as
 * well, so a test that replaces it must put it back.
 */
using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using App.Tests.Content;
using Engine.Core;

namespace App.Tests.Model;

/// <summary>Deal IDs: their form, reading them back, and the boards they deal, pinned for good.</summary>
[Collection(SharedRandomCollection.Name)]
public sealed class DealIdTests
{
    /// <summary>
    /// Stages past this one reuse the records in turn: stage 36 plays record 6, and stage
    /// 1,000,000,000 plays record 10.
    /// </summary>
    private const int LastStageNo = 30;

    /// <summary>
    /// Loaded on first use and then shared by the tests, so the records must not be altered.
    /// ToArray forces the loads while the host is still alive; a deferred query would run only
    /// after the host had been disposed.
    /// </summary>
    private static readonly Lazy<StageConfig[]> s_records = new(() =>
    {
        using var model = new ModelHost();
        return Enumerable.Range(1, LastStageNo).Select(k => model.World.Resources.Load<StageConfig>(Stage.GetConfigPath(k))!).ToArray();
    });

    /// <summary>
    /// Record numbers start at 1 and the array at 0, so stage 36 becomes record 6 at index 5.
    /// </summary>
    private static StageConfig Record(int stageNo) => s_records.Value[Stage.GetConfigNumber(stageNo, LastStageNo) - 1];

    /// <summary>
    /// A failed parse fails the test with the parser's own reason as the message. Parsing judges
    /// only the form: "8" passes here although stage 8 needs a code, and is refused later, when it
    /// is matched with the record.
    /// </summary>
    private static DealId Parse(string text)
    {
        Assert.True(DealId.TryParse(text, out var id, out string reason), reason);
        return id;
    }

    /// <summary>
    /// The last seed is 31^4 - 1 = 923,520: four characters of the 31-character alphabet hold the
    /// seed, and the other two of the six are the check. The longest ID is therefore ten digits, a
    /// dash and six characters, 17 in all.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(8, 1)]
    [InlineData(30, 923_520)]     // the last seed
    [InlineData(999_999_999, 471_113)]
    [InlineData(1_000_000_000, 5)]
    [InlineData(int.MaxValue, 923_520)]   // the largest stage, the last seed: the longest ID
    public void A_generated_deal_id_reads_back_as_itself_in_either_case_and_with_spaces(int stage, int seed)
    {
        var id = DealId.Generated(stage, seed, 12345u);
        string text = id.ToString();

        Assert.Matches($"^{stage}-[{DealId.Alphabet}]{{6}}$", text);
        Assert.Equal(id, Parse(text));
        Assert.Equal(id, Parse(text.ToLowerInvariant()));
        Assert.Equal(id, Parse($"  {text} \t"));
        Assert.True(Parse(text).Fits(12345u));
        // Two check characters have 961 values, so another fingerprint can match by chance. The
        // test therefore asks only that the three neighbouring fingerprints do not all fit.
        Assert.False(Parse(text).Fits(12346u) && Parse(text).Fits(12347u) && Parse(text).Fits(12348u));
    }

    [Fact]
    public void A_hand_made_stage_is_named_by_its_number_alone()
    {
        var id = DealId.HandMade(3);

        Assert.Equal("3", id.ToString());
        Assert.Equal(id, Parse("3"));
        // Leading zeros vanish because the stage is compared as a number, so "003" and "3" are
        // equal IDs.
        Assert.Equal(id, Parse("003"));
        Assert.False(id.HasCode);
    }

    [Fact]
    public void Codes_leave_out_the_characters_that_are_mistaken_for_others()
    {
        Assert.Equal(31, DealId.Alphabet.Length);
        Assert.Equal(DealId.Alphabet.Length, DealId.Alphabet.Distinct().Count());
        Assert.DoesNotContain(DealId.Alphabet, c => "01OILoil".Contains(c, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first dash ends the stage number, and the code's length is checked before its
    /// characters: 8-K3F9Q2-7 is reported as eight characters, while 8-K3F-Q2 has the right six and
    /// is reported for its dash. A stage past int.MaxValue is quoted without its leading zeros, so
    /// 00099999999999 appears as 99999999999. A wrong character is quoted as typed, which is why
    /// 'i' stays lower case.
    /// </summary>
    [Theory]
    [InlineData("", "No deal ID was given")]
    [InlineData("   ", "No deal ID was given")]
    [InlineData("abc", "is no deal ID")]
    [InlineData("-8", "is no deal ID")]
    [InlineData("8 K3F9Q2", "is no deal ID")]
    [InlineData("0", "There is no stage 0")]
    [InlineData("000-K3F9Q2", "There is no stage 0")]
    [InlineData("2147483648-K3F9Q2", "Stage 2147483648 is past the last stage there can be (2147483647).")]
    [InlineData("2147483648", "Stage 2147483648 is past the last stage there can be (2147483647).")]
    [InlineData("9999999999-K3F9Q2", "Stage 9999999999 is past the last stage there can be (2147483647).")]
    [InlineData("00099999999999-K3F9Q2", "Stage 99999999999 is past the last stage there can be (2147483647).")]
    [InlineData("8-", "has 0 characters")]
    [InlineData("8-K3F9Q", "has 5 characters")]
    [InlineData("8-K3F9Q22", "has 7 characters")]
    [InlineData("8-K3F0Q2", "holds '0'")]
    [InlineData("8-K3FOQ2", "holds 'O'")]
    [InlineData("8-k3fiq2", "holds 'i'")]
    [InlineData("8-K3F1Q2", "holds '1'")]
    [InlineData("8-K3F9Q2-7", "has 8 characters")]
    [InlineData("8-K3F-Q2", "holds '-'")]
    [InlineData("88888888888888888888888888888888888", "characters long; one has at most 17, such as 8-K3F9Q2.")]
    public void A_malformed_id_is_refused_with_a_one_line_reason(string text, string says)
    {
        Assert.False(DealId.TryParse(text, out _, out string reason));
        Assert.Contains(says, reason, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', reason);
        Assert.EndsWith(".", reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// These boards are what these IDs deal, on every machine and in every later version: a change here breaks
    /// every ID players have kept. Change the dealing only with a new dealing version (the old IDs are then refused).
    /// </summary>
    public static TheoryData<string, string> PinnedDeals => new()
    {
        { "6-2222PE", "2,4,2 | 4,2,2 | 2,2,4 | 2,4,2" },
        { "7-23AU7E", "g16:2,2,4 | g16:4,2,2 | 2,4,2 | 2,4,2" },
        { "8-ZZZZ2Z", "2,4,2,2,2 | 2,2,2,2,2 | 2,2,4,2" },
        { "14-224H8U", "g32:2,2,2,4,2 | g16:2,2,2,2,4 | 4,16,2,2" },
        { "14-2222ST", "g32:2,2,2,2,2 | g16:2,4,2,16,2 | 2,4,2,4" },              // its first deal met a goal: dealt again
        { "18-2232GV", "g64:32,2,4 | g32:2,4,2 | 4,2,16 | 2,4,16 | 2,4" },         // the same
        { "23-26EV5T", "4,4 | 2,2 | 2,8 | 2,4 | 2,2 | 2,2 | 4,2 | 4,2 | 2,2 | 8,4" },
        { "28-2232GE", "2,2,4 | 2,2,2 | 2,2,2 | 4,2,2 | 2,2,2 | 4,2,2 | 2,2,2 | 2,2,2 | 8,2" },
        { "36-222BVP", "8,2,2 | 2,2,2 | 2,2,2 | 2,2,4" },                          // record 6 again, split with seed 36
        { "133-p6cvvm", "4,32,16 | 4,64,4 | 8,4,32 | 16,8,16 | 16,32" },
        { "3", "g8: | 4 | 4" },
        { "30", "g128:8,16,4 | g64:16,32,8 | g32:16,8 | 8 | 8,16 | 8 | 16 | 2,8 | 8,16,2 | 16,8" },
    };

    [Theory]
    [MemberData(nameof(PinnedDeals))]
    public void An_id_deals_its_pinned_board(string text, string board)
    {
        var id = Parse(text);

        Assert.True(StageDeals.TryDeal(Record(id.Stage), id, out var deal, out string reason), reason);
        // The board text is built from the record as well as the balls: goal prefixes such as g16
        // come from the record's tubes, and the balls fill in the rest.
        Assert.Equal(board, StageBoards.FromBalls(Record(id.Stage), deal.Balls).ToString());
        Assert.Equal(id, deal.Id);
        Assert.Null(deal.Warning);
    }

    [Fact]
    public void A_fresh_deal_carries_the_id_that_deals_it_again_and_the_built_stage_plays_it()
    {
        const int stageNo = 18;
        var random = new Random(5);
        // The lambda captures the variable, not the generator in it, so assigning a new Random(5)
        // further down rewinds the source without setting it again. Both the direct deal and the
        // built stage thus draw the same numbers.
        SharedRandom.SetSource((min, max) => random.Next(min, max));
        StageDeal fresh;
        string built;
        try
        {
            fresh = StageBoards.DealPlayable(Record(stageNo), stageNo, SharedRandom.Range);
            random = new Random(5);
            using var model = new ModelHost();
            Assert.True(model.Initialize(stageNo).IsCompletedSuccessfully);
            built = model.Stage.Shown().ToString();
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not draw from this test's
            // generator.
            SharedRandom.SetSource(null);
        }

        // The ID goes through its text form, so this covers what a player would paste, not just
        // the object in memory.
        var again = StageDeals.Deal(Record(stageNo), Parse(fresh.Id.ToString()));
        Assert.Equal(fresh.Balls, again.Balls);
        Assert.Equal(fresh.Deals, again.Deals);
        Assert.Equal(StageBoards.FromBalls(Record(stageNo), fresh.Balls).ToString(), built);
    }

    [Fact]
    public void Without_an_id_each_load_draws_a_new_seed()
    {
        // ToList is needed because the query is lazy: without it, each pass over the IDs would
        // draw new ones. Only one difference among the six is required, so a seed repeated by
        // chance does not fail the test.
        var ids = Enumerable.Range(0, 6).Select(_ => StageDeals.Fresh(Record(8), 8, SharedRandom.Range)).ToList();

        Assert.All(ids, id => Assert.Equal(8, id.Stage));
        Assert.True(ids.Distinct().Count() > 1, $"six fresh deals all had the seed {ids[0].Seed}");
    }

    [Fact]
    public void The_id_of_a_stage_whose_record_changed_is_refused_rather_than_dealt_otherwise()
    {
        var record = Record(8);
        var id = DealId.Generated(8, 4242, StageDeals.Fingerprint(record));
        // Each entry changes one thing the deal depends on: capacity, goal number, number of
        // tubes, or a tube's goal. Adding 1 to the goal number picks the next member, which
        // doubles its face value. The changes are made on copies because the records are shared.
        var changes = new Func<StageConfig, StageConfig>[]
        {
            r => Copy(r, capacity: r.TestTubeCapacity - 1),
            r => Copy(r, goalNumber: r.GoalNumber + 1),
            r => Copy(r, tubes: r.TestTubes[..^1]),
            r => Copy(r, tubes: r.TestTubes.Select((t, i) => i == 0 ? new TubeConfig { HasGoal = true, GoalNumber = BallNumber.N8 } : t).ToArray()),
        };

        foreach (var change in changes)
        {
            Assert.False(StageDeals.TryDeal(change(record), id, out var deal, out string reason));
            Assert.Null(deal);
            // A mistyped code and a changed record both show up as the same mismatch of the check,
            // so the message has to name both causes.
            Assert.Equal($"{id} is no deal of stage 8 as it is now: the ID is mistyped, or the stage has changed since.", reason);
        }
        // What the deal does not depend on may change.
        Assert.True(StageDeals.TryDeal(Copy(record, scheme: ColorScheme.Pink), id, out _, out _));
    }

    [Fact]
    public void A_mistyped_code_is_refused_by_its_check()
    {
        var record = Record(9);
        var id = DealId.Generated(9, 100, StageDeals.Fingerprint(record));
        string text = id.ToString();
        int refused = 0, tried = 0;
        // Starting at 2 skips the "9-", leaving six code characters with 30 substitutes each, 180
        // tries in all. The substitutes come from the alphabet, so Parse accepts each one and only
        // the check can refuse it.
        for (int i = 2; i < text.Length; i++)
            foreach (char c in DealId.Alphabet.Where(c => c != text[i]))
            {
                tried++;
                if (!StageDeals.TryDeal(record, Parse(text[..i] + c + text[(i + 1)..]), out _, out _)) refused++;
            }
        // Two check characters: at most one typo in 961 slips through.
        Assert.True(refused >= tried - 1, $"{tried - refused} of {tried} single-character typos were dealt");
    }

    /// <summary>
    /// The codes are well formed, so Parse lets them through and the refusal comes from matching
    /// the ID with the record. Stage 38 reuses record 8 and is dealt at random like it, but the
    /// message names the stage asked for.
    /// </summary>
    [Theory]
    [InlineData(3, "3-K3F9Q2", "Stage 3 is made by hand and has one deal, 3; 3-K3F9Q2 is none of it.")]
    [InlineData(8, "8", "Stage 8 is dealt at random: a deal of it is named with a code, such as 8-K3F9Q2.")]
    [InlineData(38, "38", "Stage 38 is dealt at random: a deal of it is named with a code, such as 38-K3F9Q2.")]
    public void An_id_of_the_wrong_kind_for_its_stage_is_refused(int stageNo, string text, string reason)
    {
        Assert.False(StageDeals.TryDeal(Record(stageNo), Parse(text), out var deal, out string why));
        Assert.Null(deal);
        Assert.Equal(reason, why);
    }

    [Fact]
    public void An_id_of_a_stage_none_of_whose_deals_can_be_played_is_refused()
    {
        // A goal of N2 on a tube that is dealt the only kind of ball there is: every deal meets it at once.
        var record = new StageConfig
        {
            Method = StageGenerateMethod.Parametric,
            GoalKind = GoalKind.ReduceToOne,
            GoalNumber = BallNumber.N4,
            TestTubeCapacity = 1,
            TestTubes = [new TubeConfig { HasGoal = true, GoalNumber = BallNumber.N2 }, new TubeConfig()],
        };
        // The ID carries this record's own fingerprint, so its check passes and the refusal can
        // come only from the dealing. A goal of N4 split over two tubes of one ball leaves N2 in
        // each.
        var id = DealId.Generated(1, 7, StageDeals.Fingerprint(record));

        Assert.False(StageDeals.TryDeal(record, id, out _, out string reason));
        Assert.Equal($"No deal from {id} can be played: every one of its {StageDeals.MaxDeals} deals meets a goal as it is filled or cannot be won.", reason);
        // Deal throws where TryDeal returns false, so callers of Deal need an ID they know can be
        // dealt.
        Assert.Throws<ArgumentException>(() => StageDeals.Deal(record, id));
    }

    /// <summary>
    /// The three cases fail at successive steps: reading the text, finding the record, and matching
    /// the ID with it. Stage 31 has no code either, but the missing record is reported first.
    /// </summary>
    [Theory]
    [InlineData("8-K3F0Q2", "holds '0'")]
    [InlineData("31", "There is no stage 31: the content holds no record for it.")]
    [InlineData("8", "is dealt at random")]
    public void Reading_and_dealing_an_id_in_one_call_says_what_went_wrong(string text, string says)
    {
        // A content folder with records up to stage 30 and none after it.
        StageConfig? RecordOf(int stage) => stage <= LastStageNo ? Record(stage) : null;

        Assert.False(StageDeals.TryDeal(text, RecordOf, out var deal, out string reason));
        Assert.Null(deal);
        Assert.Contains(says, reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1_000_000_000, "1000000000")]              // record 10, made by hand
    [InlineData(1_000_000_001, "1000000001-ZZZZ")]         // record 11, dealt
    [InlineData(int.MaxValue, "2147483647-ZZZZ")]          // the largest stage: record 7, dealt
    public void A_deal_of_a_ten_digit_stage_pastes_back_as_the_same_board(int stageNo, string starts)
    {
        var record = Record(stageNo);
        // The upper bound is exclusive, so max - 1 draws the last seed, whose four seed characters
        // are all Z. A stage made by hand has no code, so its ID is the bare number whatever is
        // drawn.
        var dealt = StageDeals.Deal(record, StageDeals.Fresh(record, stageNo, (min, max) => max - 1));
        string text = dealt.Id.ToString();
        Assert.StartsWith(starts, text, StringComparison.Ordinal);

        Assert.True(StageDeals.TryDeal(text, Record, out var again, out string reason), reason);
        Assert.Equal(dealt.Id, again.Id);
        Assert.Equal(dealt.Balls, again.Balls);
    }

    [Fact]
    public void Reading_and_dealing_an_id_in_one_call_deals_it()
    {
        // The spaces and lower case are deliberate: the one-call form must read the text as
        // tolerantly as Parse does and reach the board pinned for 14-224H8U.
        Assert.True(StageDeals.TryDeal(" 14-224h8u ", Record, out var deal, out string reason), reason);
        Assert.Equal("g32:2,2,2,4,2 | g16:2,2,2,2,4 | 4,16,2,2", StageBoards.FromBalls(Record(14), deal.Balls).ToString());
    }

    [Fact]
    public void The_exact_win_check_finds_lost_boards_and_passes_won_ones()
    {
        // The goal tube wants 4, but the N8 never shrinks and the single N2 has no partner to fuse
        // with, so no N4 can arise.
        Assert.True(StageDeals.CannotBeWon(BoardText.Fill(2, "g4:|8,2")));
        Assert.True(StageDeals.CannotBeWon(BoardText.Reduce(BallNumber.N16, 2, "4,2|2,8")));   // no move at all
        // The last ball listed is the top one. Moving the N8 to the empty tube frees the N2 below
        // it; then 2 + 2, 4 + 4 and 8 + 8 fuse in turn to N16.
        Assert.False(StageDeals.CannotBeWon(BoardText.Reduce(BallNumber.N16, 3, "2,8|4,2|")));
    }

    /// <summary>
    /// An argument left null keeps the record's value. The tube array is shared with the source
    /// record unless a new one is passed, so callers must pass a new array instead of changing its
    /// elements. A setting added to StageConfig has to be copied here too, or the copies will
    /// silently lose it.
    /// </summary>
    private static StageConfig Copy(StageConfig r, int? capacity = null, BallNumber? goalNumber = null, TubeConfig[]? tubes = null, ColorScheme? scheme = null) => new()
    {
        Method = r.Method,
        GoalKind = r.GoalKind,
        GoalNumber = goalNumber ?? r.GoalNumber,
        TestTubeCapacity = capacity ?? r.TestTubeCapacity,
        TestTubes = tubes ?? r.TestTubes,
        ColorScheme = scheme ?? r.ColorScheme,
    };
}
