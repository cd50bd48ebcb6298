/*
 * Writes a multiplier on a label and hides the picture on request; both references must be set, by
 * Configure or serialization, before SetNumberText or Hide runs.
 */
using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>A picture with a multiplier label.</summary>
public sealed class SampleView : Component
{
    [Serialized] private Sprite[] _sampleImages = [];
    [Serialized] private Image _image = null!;
    [Serialized] private Text _number = null!;

    internal void Configure(Image image, Text number)
    {
        _image = image;
        _number = number;
    }

    internal IReadOnlyList<Sprite> SampleImages => _sampleImages;

    public void SetNumberText(int number)
    {
        // A multiplier of 1 deactivates the label's object and leaves its text untouched; other
        // values, zero and negatives included, become text, so 3 gives "x3".
        if (number == 1)
        {
            _number.SceneObject.SetActive(false);
            return;
        }
        _number.Content = string.Format(CultureInfo.InvariantCulture, "x{0}", number);
    }

    public void Hide() => _image.SceneObject.SetActive(false);
}
