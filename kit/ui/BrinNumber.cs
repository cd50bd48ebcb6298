using Engine.Core;
using Engine.SceneGraph;

namespace Brindle.UserInterfaces;

/// <summary>
/// Shows a 64-bit figure that runs towards its target: each frame it covers one eighth of the remaining
/// distance, by single steps once the distance is below <see cref="MinimumThreshold"/>, kept within
/// <see cref="Min"/>..<see cref="Max"/>. Without easing it jumps to the target. Drawing is left to an
/// <see cref="IBrinNumber"/>.
/// </summary>
public sealed class BrinNumber : Component
{
    private const long StepDivisor = 8;

    [Serialized] private IBrinNumber? _digits;
    [Serialized] private long _number;
    public bool EnableEasing = true;
    public long Min;
    public long Max = 999999999;
    public long MinimumThreshold = 8;
    private long _currentNumber;

    /// <summary>What draws the figure.</summary>
    public IBrinNumber? Digits
    {
        get => _digits;
        set => _digits = value;
    }

    /// <summary>The target; the figure moves towards it from the next update.</summary>
    public long Number
    {
        get => _number;
        set => _number = value;
    }

    /// <summary>The figure shown now.</summary>
    public long CurrentNumber => _currentNumber;

    public bool SeparateEach3Digits
    {
        get => _digits?.SeparateEach3Digits ?? false;
        set
        {
            if (_digits is not null) _digits.SeparateEach3Digits = value;
        }
    }

    protected override void Start() => _digits?.SetLong(_number);

    protected override void Update()
    {
        if (_currentNumber == _number) return;
        long next = EnableEasing ? Step(_currentNumber, _number) : _number;
        _currentNumber = next;
        _digits?.SetLong(next);
    }

    // Worked in 128 bits: the distance between two 64-bit figures can exceed the 64-bit range.
    private long Step(long current, long target)
    {
        Int128 diff = (Int128)target - current;
        int sign = Int128.Sign(diff);
        Int128 dist = Int128.Abs(diff);
        Int128 step = dist >= MinimumThreshold ? dist / StepDivisor : 1;
        Int128 next = current + step * sign;
        if (next > Max) next = Max;
        if (next < Min) next = Min;
        return (long)Int128.Clamp(next, long.MinValue, long.MaxValue);
    }
}
