using Engine.Rendering;

namespace Brindle.UserInterfaces;

/// <summary>One row of a gauge's picture table: the bar shows <paramref name="GaugeSprite"/> for fills up to <paramref name="Ratio"/>.</summary>
public readonly record struct GaugeCondition(float Ratio, Sprite? GaugeSprite);
