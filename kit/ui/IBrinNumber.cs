namespace Brindle.UserInterfaces;

/// <summary>Draws the figure of a <see cref="BrinNumber"/>.</summary>
public interface IBrinNumber
{
    void SetLong(long value);

    void SetFloat(float value);

    /// <summary>Whether digits are grouped in threes; a change shows with the next figure written.</summary>
    bool SeparateEach3Digits { get; set; }
}
