namespace Brindle.Debug;

// Categories and display names use System.ComponentModel's CategoryAttribute and DisplayNameAttribute.

/// <summary>Where an option sits within its category: lower first; options of equal sort keep their declaration order.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class SortAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>The range a number option's slider and stepper keep to.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class NumberRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>The step of a number option's stepper, and the grid its slider snaps to.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class IncrementAttribute(double step) : Attribute
{
    public double Step { get; } = step;
}
