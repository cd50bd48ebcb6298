/*
 * Sizes the header picture by its sprite's proportions when the component starts or on a later
 * call, and separately drives a picture with an "x" count beside it.
 */
using Engine;

namespace App.GameScene.UI;

/// <summary>Fits the header picture to the width the layout gives it, keeping the picture's aspect.</summary>
public sealed class HeaderView : Component
{
    [Serialized] private Image _headerImage = null!;
    private RectTransform? _rectTransform;

    /// <summary>
    /// The image must be set, here or by serialization, before Start runs, because the fit reads it
    /// without a null check.
    /// </summary>
    internal void Configure(Image headerImage) => _headerImage = headerImage;

    protected override void Start()
    {
        _rectTransform = SceneObject.GetComponent<RectTransform>();
        FitToScreenSize();
    }

    public void FitToScreenSize()
    {
        var sprite = _headerImage.Sprite;
        // With no sprite there is no aspect to keep, so the height stays as it was.
        if (sprite is null) return;
        var size = sprite.PixelRect.Size;
        var rect = _headerImage.SceneObject.GetComponent<RectTransform>()!;
        float w = rect.Rect.Width;
        // Only the height changes: a 400 by 100 sprite in a rect 200 wide gets 100 * 200 / 400 =
        // 50.
        rect.SetSize(RectAxis.Vertical, size.Height * w / size.Width);
    }
}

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
        // A multiplier of 1 hides the label instead of reading "x1"; 3 gives "x3".
        if (number == 1)
        {
            _number.SceneObject.SetActive(false);
            return;
        }
        _number.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "x{0}", number);
    }

    public void Hide() => _image.SceneObject.SetActive(false);
}
