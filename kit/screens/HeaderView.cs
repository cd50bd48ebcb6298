using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>
/// The header: a band across the top with the stage number, the goal and the deal's ID. It stays through the clear,
/// when the in-play screen's buttons go. The view fits the band picture to the width the layout gives it,
/// keeping the picture's aspect.
/// </summary>
public sealed class HeaderView : Component
{
    /// <summary>The band's strongest opacity, at its top edge.</summary>
    public const float BandAlpha = 120f / 255f;

    /// <summary>The band's colour behind light header texts: a deep blue-black that darkens the sky.</summary>
    public static readonly Color DarkBand = Color.FromBytes(10, 12, 24);

    /// <summary>The band's colour behind dark header texts: white that lightens the sky.</summary>
    public static readonly Color LightBand = Color.White;

    [Serialized] private Image _headerImage = null!;
    private RectTransform? _rectTransform;

    internal void Configure(Image headerImage) => _headerImage = headerImage;

    public sealed record Parts(HeaderView View, Text StageNo, Text GoalNumber, Text GoalCaption)
    {
        /// <summary>The deal's ID, small under the move count; a click on it copies the ID.</summary>
        public Text? DealId { get; init; }

        /// <summary>Hears the click on <see cref="DealId"/>.</summary>
        public PointerEventTrigger? DealIdClick { get; init; }
    }

    /// <summary>The header across the top of <paramref name="root"/>, its goal hidden until a stage shows one.</summary>
    public static Parts Build(Transform root)
    {
        var rect = UiBuilder.Rect("Header", root, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 200), new Vector2(0.5f, 1));
        var image = UiBuilder.Image(rect, Color.White);
        image.Sprite = new Sprite(BandPicture());
        image.RaycastTarget = false;
        var view = rect.SceneObject.AddComponent<HeaderView>();
        view.Configure(image);

        var header = rect.Transform;
        var stageNo = UiBuilder.Text(UiBuilder.Rect("StageNo", header, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -22), new Vector2(240, 48), new Vector2(0, 1)),
            "", StageNoFontSize, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        stageNo.Wrap = false;
        var goal = UiBuilder.Text(UiBuilder.Rect("GoalNumber", header, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(260, 60), new Vector2(0.5f, 1)),
            "", 52f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // A child of the number, so hiding the goal hides its caption too.
        var captionRect = UiBuilder.Rect("GoalCaption", goal.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 24), new Vector2(200, 28), new Vector2(0.5f, 1));
        var caption = UiBuilder.Text(captionRect, "Goal", 20f, Color.White.WithAlpha(0.7f));
        goal.SceneObject.SetActive(false);
        var deal = UiBuilder.Text(UiBuilder.Rect("DealId", header, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -162), new Vector2(210, 26), new Vector2(0, 1)),
            "", DealIdFontSize, Color.White, TextAnchor.MiddleLeft);
        deal.Wrap = false;
        // The one header text that takes a click: it copies the ID.
        deal.RaycastTarget = true;
        var click = deal.SceneObject.AddComponent<PointerEventTrigger>();
        return new Parts(view, stageNo, goal, caption) { DealId = deal, DealIdClick = click };
    }

    /// <summary>The deal ID's size: small, beside the numbers that matter while playing.</summary>
    public const float DealIdFontSize = 18f;

    /// <summary>The stage number's size when it fits; longer numbers are set smaller to stay on one line.</summary>
    public const float StageNoFontSize = 34f;

    /// <summary>
    /// A band that sets the header texts off the sky and fades out downwards: white pixels whose opacity
    /// falls away, so the image's colour (<see cref="SetToneBehind"/>) gives the band its tone.
    /// </summary>
    private static ImageAsset BandPicture()
    {
        const int w = 27, h = 10;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            float fade = 1f - y / (float)(h - 1);
            byte a = (byte)(BandAlpha * 255f * fade * fade);
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = a;
            }
        }
        return ImageAsset.FromPixels("Header", w, h, px);
    }

    /// <summary>Darkens the band behind light texts of <paramref name="textColor"/> and lightens it behind dark ones.</summary>
    public void SetToneBehind(Color textColor) =>
        _headerImage.Color = ColorContrast.Ratio(textColor, Color.White) > ColorContrast.Ratio(textColor, Color.Black) ? LightBand : DarkBand;

    /// <summary>
    /// Sets <paramref name="text"/> (a label that does not wrap) in <paramref name="fullSize"/>, or smaller
    /// when it is too long for its rectangle at that size, so it stays on one line inside it.
    /// </summary>
    public void FitOnOneLine(Text text, float fullSize)
    {
        var rect = text.SceneObject.GetComponent<RectTransform>();
        if (rect is null || string.IsNullOrEmpty(text.Content)) return;
        float scale = Canvas.RootOf(text.SceneObject)?.ScaleFactor ?? 1f;
        float width = World.Rendering.Measurer.Measure(text.Content, fullSize * scale, text.Face, text.Style) / scale;
        float room = rect.Rect.Width;
        text.FontSize = width <= room ? fullSize : fullSize * room / width;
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
