/*
 * Turns short text layouts into puzzle boards for tests. Reduce and Fill choose the goal kind and
 * pass through Parse, which splits the layout at '|' and has Tube read each part, with Number
 * turning face values into BallNumber members.
 */
using System.Globalization;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;

namespace App.Tests.Model;

/// <summary>Boards written as text: tubes split by '|', each "g16:8,4" (a goal tube; "G16:" once met), "4,2" or "" (empty), face values bottom first.</summary>
internal static class BoardText
{
    public static PuzzleBoard Parse(GoalKind kind, BallNumber goal, int capacity, string layout) =>
        new(kind, goal, layout.Split('|').Select(text => Tube(text.Trim(), capacity)).ToArray());

    public static PuzzleBoard Reduce(BallNumber goal, int capacity, string layout) => Parse(GoalKind.ReduceToOne, goal, capacity, layout);

    public static PuzzleBoard Fill(int capacity, string layout) => Parse(GoalKind.FillTestTube, BallNumber.N2, capacity, layout);

    public static PuzzleTube Tube(string text, int capacity)
    {
        BallNumber? goal = null;
        bool met = false;
        if (text.Length > 0 && (text[0] == 'g' || text[0] == 'G'))
        {
            // For "g16:8,4" the goal becomes N16 and "8,4" is left as the balls. The colon is
            // required; without it the slice throws.
            int colon = text.IndexOf(':', StringComparison.Ordinal);
            met = text[0] == 'G';
            goal = Number(text[1..colon]);
            text = text[(colon + 1)..];
        }
        // Splitting "" gives one empty entry that int.Parse would reject, so an empty tube is
        // handled first.
        var balls = text.Length == 0 ? [] : text.Split(',').Select(Number).ToArray();
        return new PuzzleTube(capacity, balls, goal, met);
    }

    /// <summary>
    /// The exponent is the member: 16 gives 4, N16. Log2 rounds down, so a 6 would be read as N4.
    /// </summary>
    public static BallNumber Number(string face) => (BallNumber)int.Log2(int.Parse(face, CultureInfo.InvariantCulture));
}
