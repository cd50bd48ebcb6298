using System.Globalization;
using System.Numerics;
using App.GameScene.Entities;
using App.GameScene.Libs;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.States;

/// <summary>
/// The tubes' numbers, 1 to 10 in record order (the keys 1 to 9 and 0, and the hint's "tube 5 onto tube
/// 7"), each just over its tube's mouth, under the place where a lifted ball waits: below the tubes stand
/// the goal plates, and below the lower row the tips line. They show while the keyboard plays the board
/// or a hint names tubes, and hide while the mouse does: a player who clicks needs no numbers on the board.
/// </summary>
internal sealed class TubeNumbers
{
    /// <summary>How far over a tube's mouth its number stands (its middle).</summary>
    public const float Above = 0.2f;

    /// <summary>The numbers' size in world units (15 pixels on the design screen), and the smallest they are drawn at, in pixels.</summary>
    public const float Size = 0.2f, MinPixels = 12f;

    private readonly Stage _stage;
    private readonly List<WorldText> _labels = [];
    private Color _color = Color.White;
    private bool _shown;

    public TubeNumbers(Stage stage) => _stage = stage;

    /// <summary>Whether the numbers are on the board.</summary>
    public bool IsShown => _shown;

    /// <summary>The number under tube <paramref name="index"/> (record order), once made.</summary>
    public WorldText? LabelOf(int index) => index >= 0 && index < _labels.Count ? _labels[index] : null;

    /// <summary>Shows or hides the numbers, in <paramref name="color"/>, the colour of the scheme's interface.</summary>
    public void Show(bool show, Color color)
    {
        if (show == _shown && color == _color) return;
        _shown = show;
        _color = color;
        if (show) Make();
        foreach (var label in _labels)
        {
            if (!label.IsAlive) continue;
            label.Color = color;
            label.SceneObject.SetActive(show);
        }
    }

    private void Make()
    {
        var tubes = _stage.TestTubes;
        for (int i = _labels.Count; i < tubes.Count; i++)
        {
            var obj = new SceneObject("TubeNumber", tubes[i].Transform);
            obj.Transform.LocalPosition = new Vector3(0f, tubes[i].GlassFoot + tubes[i].Height + Above, 0f);
            var text = obj.AddComponent<WorldText>();
            text.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            text.FontSize = Size;
            text.MinPixelSize = MinPixels;
            text.Style = FontStyle.Bold;
            text.RichText = false;
            text.SortingLayer = ModelTemplates.SortingLayer;
            // Under the balls: a lifted ball waiting over the mouth hides its own tube's number.
            text.SortingOrder = 0;
            _labels.Add(text);
        }
    }

    /// <summary>Takes the numbers away for good: play is over.</summary>
    public void Stop()
    {
        _shown = false;
        foreach (var label in _labels)
            if (label.IsAlive) label.SceneObject.Destroy();
        _labels.Clear();
    }
}
