using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>
/// Makes a 0-to-1 slider of whole numbers act as an on/off switch: a press on either half sets that side, a
/// drag moves it, and a click that moved nothing flips it, as a player expects of a switch. The slider's own
/// value-change event reports every change. Put it on the slider's object before the slider, so it sees the
/// value as it stood when the press began.
/// </summary>
public sealed class TwoPositionSwitch : Component, IPointerDownHandler, IPointerClickHandler
{
    private Slider? _slider;
    private float _valueAtPress = -1f;

    private Slider Slider => _slider ??= SceneObject.GetComponent<Slider>()!;

    public void OnPointerDown(PointerEventData data) => _valueAtPress = Slider.Value;

    public void OnPointerClick(PointerEventData data)
    {
        var slider = Slider;
        if (!slider.IsInteractable()) return;
        if (slider.Value == _valueAtPress) slider.Value = slider.Value >= 1f ? 0f : 1f;
        _valueAtPress = -1f;
    }
}
