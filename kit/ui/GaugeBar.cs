using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>
/// A horizontal bar whose fill is a ratio (0 to 1) of the base's width. The fill runs towards its target
/// by an eighth of the gap per frame (or jumps, without easing); the bar's picture follows the fill
/// through the condition rows, and <see cref="BlendRatio"/> fades the bar out (0 opaque, 1 transparent).
/// The bar and its second layer should be anchored at their left edge, so that their width grows rightwards.
/// </summary>
public sealed class GaugeBar : Component
{
    private const float StepDivisor = 8f;

    /// <summary>Below this the eighth of the gap is not worth a frame: the step lands on the target.</summary>
    private const float SnapStep = 0.001f;

    [Serialized] private RectTransform? _baseImage;
    [Serialized] private Image? _barImage;
    [Serialized] private Image? _barImageSecond;
    [Serialized] private Image? _backgroundImage;
    [Serialized] private GaugeCondition[] _conditions = [];
    public bool EnableEasing;
    private float _ratio;
    private float _currentRatio;
    private float _blendRatio;
    private float _currentBlendRatio = -1f;

    /// <summary>The target fill; not range-checked.</summary>
    public float Ratio
    {
        get => _ratio;
        set => _ratio = value;
    }

    /// <summary>The target fade of the bar: 0 opaque, 1 transparent. It always eases.</summary>
    public float BlendRatio
    {
        get => _blendRatio;
        set => _blendRatio = value;
    }

    /// <summary>The fill shown now.</summary>
    public float CurrentRatio => _currentRatio;

    internal void Configure(RectTransform baseImage, Image bar, Image barSecond, Image background, GaugeCondition[] conditions, bool enableEasing)
    {
        _baseImage = baseImage;
        _barImage = bar;
        _barImageSecond = barSecond;
        _backgroundImage = background;
        _conditions = conditions;
        EnableEasing = enableEasing;
    }

    public void SetGaugeImageSprite(Sprite? sprite)
    {
        if (_barImage is not null) _barImage.Sprite = sprite;
    }

    public void SetBackgroundImageSprite(Sprite? sprite)
    {
        if (_backgroundImage is not null) _backgroundImage.Sprite = sprite;
    }

    /// <summary>Where the bar's right end is for the target fill (not the fill shown now), with z = 0.</summary>
    public Vector3 GetBarEdgePositionInWorld()
    {
        if (_barImage is null || _baseImage is null) return Vector3.Zero;
        var rect = _barImage.RectTransform;
        var anchored = rect.AnchoredPosition;
        var world = rect.TransformPoint(new Vector2(anchored.X + _baseImage.Rect.Width * _ratio, anchored.Y));
        return new Vector3(world.X, world.Y, 0f);
    }

    protected override void Start()
    {
        _currentRatio = _ratio;
        UpdateGauge();
    }

    protected override void Update()
    {
        if (_blendRatio != _currentBlendRatio)
        {
            _currentBlendRatio = GetNewRatio(_blendRatio, _currentBlendRatio);
            if (_barImage is not null) _barImage.Color = _barImage.Color.WithAlpha(1f - _currentBlendRatio);
        }
        if (_ratio != _currentRatio)
        {
            _currentRatio = EnableEasing ? GetNewRatio(_ratio, _currentRatio) : _ratio;
            UpdateGauge();
        }
    }

    /// <summary>One step from <paramref name="current"/> towards <paramref name="target"/>, kept within 0..1.</summary>
    internal static float GetNewRatio(float target, float current)
    {
        float d = MathF.Abs(target - current);
        float sign = target - current >= 0f ? 1f : -1f;
        float step = d / StepDivisor;
        if (step < SnapStep) step = d;
        return Math.Clamp(current + step * sign, 0f, 1f);
    }

    /// <summary>
    /// The picture of the row with the lowest ratio at or above <paramref name="ratio"/> (the first such row
    /// among equals), as ordering the rows by ratio and taking the first that qualifies would give; null
    /// when no row qualifies or it has no picture, and then the bar keeps its picture.
    /// </summary>
    internal Sprite? GetBarSprite(float ratio)
    {
        Sprite? choice = null;
        bool found = false;
        float best = 0f;
        for (int i = 0; i < _conditions.Length; i++)
        {
            var row = _conditions[i];
            if (!(row.Ratio >= ratio) || (found && !(row.Ratio < best))) continue;
            found = true;
            best = row.Ratio;
            choice = row.GaugeSprite;
        }
        return choice;
    }

    private void UpdateGauge()
    {
        if (_baseImage is null) return;
        float w = _baseImage.Rect.Width;
        float r = _currentRatio;
        if (GetBarSprite(r) is { } sprite && _barImage is not null) _barImage.Sprite = sprite;
        SetWidth(_barImage, w * r);
        SetWidth(_barImageSecond, w * r);
    }

    private static void SetWidth(Image? image, float width)
    {
        if (image is null) return;
        var rect = image.RectTransform;
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
    }
}
