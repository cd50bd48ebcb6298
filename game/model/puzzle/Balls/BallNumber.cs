using System.Text.Json.Serialization;

namespace App.GameScene.Libs.Balls;

/// <summary>The value of a ball: the member's value n is the exponent, the face value is 2^n.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<BallNumber>))]
public enum BallNumber
{
    N2 = 1,
    N4 = 2,
    N8 = 3,
    N16 = 4,
    N32 = 5,
    N64 = 6,
    N128 = 7,
    N256 = 8,
    N512 = 9,
    N1024 = 10,
    N2048 = 11,
    N4096 = 12,
    N8192 = 13,
    N16384 = 14,
    N32768 = 15,
    N65536 = 16,
    Max = 16,
}
