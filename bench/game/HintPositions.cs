using System.Text.Json;
using App.Configurations;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using Engine.Core;

namespace Benchmarks.Game;

/// <summary>
/// Positions a player asks a hint in: every shipped stage's start, and the positions random legal play
/// reaches from it (a few deals of each generated stage), all seeded so every run measures the same set.
/// </summary>
internal static class HintPositions
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static StageConfig LoadStage(int configNo)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "StageConfigs", $"Stage{configNo}.json");
        return JsonSerializer.Deserialize<StageConfig>(File.ReadAllText(path), s_json)
            ?? throw new InvalidOperationException($"{path} holds no stage record.");
    }

    public static int LastStageNo()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Confs", "GameConfig.json");
        var config = JsonSerializer.Deserialize<GameConfig>(File.ReadAllText(path), s_json)
            ?? throw new InvalidOperationException($"{path} holds no game record.");
        return config.LastStageNo;
    }

    /// <summary>The deal of <paramref name="stageNo"/> that the shared generator makes when it draws from <paramref name="source"/>.</summary>
    public static PuzzleBoard Deal(StageConfig config, int stageNo, int source)
    {
        var random = new Random(source);
        SharedRandom.SetSource((min, max) => random.Next(min, max));
        try
        {
            return StageBoards.Build(config, stageNo, SharedRandom.Range);
        }
        finally
        {
            SharedRandom.SetSource(null);
        }
    }

    /// <summary>
    /// For stage <paramref name="stageNo"/>: <paramref name="deals"/> deals (one for a hand-made stage), and
    /// from each <paramref name="walks"/> random walks of up to <paramref name="steps"/> legal moves; every
    /// position on the way that is not cleared.
    /// </summary>
    public static List<PuzzleBoard> ForStage(int stageNo, int deals = 3, int walks = 4, int steps = 30) =>
        ByDeal(stageNo, deals, walks, steps).SelectMany(d => d.Positions).ToList();

    /// <summary>The positions of <see cref="ForStage"/>, deal by deal, in the order play reaches them, with each deal's start.</summary>
    public static List<(PuzzleBoard Start, List<PuzzleBoard> Positions)> ByDeal(int stageNo, int deals = 3, int walks = 4, int steps = 30)
    {
        var config = LoadStage(stageNo);
        var result = new List<(PuzzleBoard, List<PuzzleBoard>)>();
        var random = new Random(stageNo * 7919);
        int dealCount = config.IsParametric ? deals : 1;
        for (int d = 0; d < dealCount; d++)
        {
            var positions = new List<PuzzleBoard>();
            var start = Deal(config, stageNo, (stageNo * 1000) + d);
            if (!start.IsCleared) positions.Add(start);
            positions.AddRange(Walks(start, random, walks, steps));
            result.Add((start, positions));
        }
        return result;
    }

    /// <summary><paramref name="walks"/> random walks of up to <paramref name="steps"/> legal moves from <paramref name="start"/>: every position on the way that is not cleared.</summary>
    public static IEnumerable<PuzzleBoard> Walks(PuzzleBoard start, Random random, int walks, int steps)
    {
        for (int w = 0; w < walks; w++)
        {
            var board = start;
            for (int s = 0; s < steps; s++)
            {
                var legal = PuzzleRules.LegalMoves(board).ToList();
                if (legal.Count == 0) break;
                var (from, to) = legal[random.Next(legal.Count)];
                board = PuzzleRules.Move(board, from, to).After;
                if (board.IsCleared) break;
                yield return board;
            }
        }
    }

    public static List<(int Stage, PuzzleBoard Board)> All()
    {
        var all = new List<(int, PuzzleBoard)>();
        for (int k = 1; k <= LastStageNo(); k++)
            all.AddRange(ForStage(k).Select(b => (k, b)));
        return all;
    }
}
