/*
 * Turns a one-line board description into a PuzzleBoard by splitting it into tubes, then each tube
 * into an optional goal prefix and its balls. Capacity is shared by all tubes.
 */
using System.Globalization;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;

namespace Benchmarks.Game;

/// <summary>Boards written as text, as the tests write them: "g16:8,4" a goal tube ("G16:" met), "4,2" or "" empty; tubes split by '|'.</summary>
internal static class BoardText
{
    public static PuzzleBoard Fill(int capacity, string layout) =>
        new(GoalKind.FillTestTube, BallNumber.N2, layout.Split('|').Select(text => Tube(text.Trim(), capacity)).ToArray());

    private static PuzzleTube Tube(string text, int capacity)
    {
        BallNumber? goal = null;
        bool met = false;
        if (text.Length > 0 && (text[0] == 'g' || text[0] == 'G'))
        {
            // For "g16:8,4" the goal is the text between the letter and the colon, and "8,4"
            // remains as balls.
            int colon = text.IndexOf(':', StringComparison.Ordinal);
            met = text[0] == 'G';
            goal = Number(text[1..colon]);
            text = text[(colon + 1)..];
        }
        var balls = text.Length == 0 ? [] : text.Split(',').Select(Number).ToArray();
        return new PuzzleTube(capacity, balls, goal, met);
    }

    /// <summary>
    /// The enum value is the face's exponent, so "8" becomes 3; faces should be powers of two, as
    /// Log2 rounds down.
    /// </summary>
    private static BallNumber Number(string face) => (BallNumber)int.Log2(int.Parse(face, CultureInfo.InvariantCulture));
}
