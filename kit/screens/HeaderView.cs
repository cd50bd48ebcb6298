using System.Numerics;
using Engine;

namespace App.GameScene.UI;

/// <summary>Fits the header picture to the width the layout gives it, keeping the picture's aspect.</summary>
public sealed class HeaderView : Component
{
    [Serialized] private Image _headerImage = null!;
    private RectTransform? _rectTransform;

    internal void Configure(Image headerImage) => _headerImage = headerImage;

    /// <summary>The header band across the top of <paramref name="root"/>.</summary>
    public static HeaderView Build(Transform root)
    {
        var rect = Brindle.UserInterfaces.UiBuilder.Rect("Header", root, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 200), new Vector2(0.5f, 1));
        var image = Brindle.UserInterfaces.UiBuilder.Image(rect, Color.White);
        image.Sprite = new Sprite(BandPicture());
        image.RaycastTarget = false;
        var view = rect.SceneObject.AddComponent<HeaderView>();
        view.Configure(image);
        return view;
    }

    /// <summary>A band that darkens the top of the screen behind the header texts and fades out downwards.</summary>
    private static ImageAsset BandPicture()
    {
        const int w = 27, h = 10;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            byte a = (byte)(120 * (1f - y / (float)(h - 1)) * (1f - y / (float)(h - 1)));
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = 10; px[i + 1] = 12; px[i + 2] = 24; px[i + 3] = a;
            }
        }
        return ImageAsset.FromPixels("Header", w, h, px);
    }

    protected override void Start()
    {
        _rectTransform = SceneObject.GetComponent<RectTransform>();
        FitToScreenSize();
    }

    public void FitToScreenSize()
    {
        var sprite = _headerImage.Sprite;
        if (sprite is null) return;
        var size = sprite.PixelRect.Size;
        var rect = _headerImage.SceneObject.GetComponent<RectTransform>()!;
        float w = rect.Rect.Width;
        rect.SetSize(RectAxis.Vertical, size.Height * w / size.Width);
    }
}
