namespace App.GameScene.Libs.Balls;

public static class BallNumberExtension
{
    /// <summary>The face value, 2 to the power of the member's value: N2 gives 2, Max gives 65536.</summary>
    public static int GetNumber(this BallNumber self) => 1 << (int)self;

    /// <summary>Whether the value is one of N2 to N65536.</summary>
    public static bool IsValid(this BallNumber self) => self is >= BallNumber.N2 and <= BallNumber.Max;
}
