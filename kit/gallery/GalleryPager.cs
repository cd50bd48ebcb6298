using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.Gallery;

/// <summary>
/// Goes between the gallery's pages: Tab for the next, Shift+Tab for the one before, or the two arrows
/// of its small bar in the window's top-right corner, which shows the page's number. It is kept across
/// the pages it loads. Tab is the gallery's own key, over whatever window a page shows.
/// </summary>
public sealed class GalleryPager : Component
{
    private static readonly Vector2 s_barSize = new(116, 36);
    private static readonly Vector2 s_arrowSize = new(30, 30);
    private static readonly Color s_barColor = new(0.08f, 0.09f, 0.16f, 0.82f);
    private static readonly Color s_arrowColor = Color.FromBytes(0x4D, 0x6F, 0xC9);

    private readonly List<string> _pages = new(8);
    private Text? _label;
    private string? _shown;
    private IDisposable? _pageKey;

    /// <summary>Makes the pager on an object of its own that survives scene loads.</summary>
    public static GalleryPager Create(World world)
    {
        var canvas = UiBuilder.Canvas("GalleryPager", sortingOrder: 30_000);
        var pager = canvas.SceneObject.AddComponent<GalleryPager>();
        // Small enough to sit beside the renderer page's title.
        var bar = UiBuilder.At("Bar", canvas.Transform, new Vector2(1, 1), new Vector2(-6 - s_barSize.X / 2, -5 - s_barSize.Y / 2), s_barSize);
        UiBuilder.Image(bar, s_barColor, ShapeKind.RoundedRectangle, 0.5f).RaycastTarget = false;
        var back = UiBuilder.Button(UiBuilder.At("Previous", bar.Transform, new Vector2(0, 0.5f), new Vector2(3 + s_arrowSize.X / 2, 0), s_arrowSize), "‹", s_arrowColor, Color.White, 22f);
        var next = UiBuilder.Button(UiBuilder.At("Next", bar.Transform, new Vector2(1, 0.5f), new Vector2(-3 - s_arrowSize.X / 2, 0), s_arrowSize), "›", s_arrowColor, Color.White, 22f);
        back.OnClick.AddListener(_ => pager.Go(-1));
        next.OnClick.AddListener(_ => pager.Go(+1));
        pager._label = UiBuilder.Text(UiBuilder.Rect("Page", bar.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * s_arrowSize.X - 6, 0)),
            "", 15f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        pager._label.Wrap = false;
        canvas.SceneObject.DontDestroyOnLoad();
        return pager;
    }

    /// <summary>The registered pages, in order.</summary>
    public IReadOnlyList<string> Pages
    {
        get
        {
            _pages.Clear();
            foreach (var name in GalleryPages.Names)
                if (World.Scenes.IsRegistered(name)) _pages.Add(name);
            return _pages;
        }
    }

    /// <summary>Loads the page <paramref name="step"/> places on from the one shown, going round at the ends.</summary>
    public void Go(int step)
    {
        var pages = Pages;
        if (pages.Count == 0) return;
        int at = IndexOf(pages, World.Scenes.Active.Name);
        int next = ((at < 0 ? 0 : at + step) % pages.Count + pages.Count) % pages.Count;
        World.Scenes.Load(pages[next]);
    }

    protected override void Awake() =>
        _pageKey = World.InputLayers.AddHotkey(Key.Tab, press => Go(press.With(KeyModifiers.Shift) ? -1 : +1));

    protected override void OnDestroy() => _pageKey?.Dispose();

    protected override void Update()
    {
        string active = World.Scenes.Active.Name;
        if (_label is null || active == _shown) return;
        _shown = active;
        var pages = Pages;
        _label.Content = $"{IndexOf(pages, active) + 1}/{pages.Count}";
    }

    private static int IndexOf(IReadOnlyList<string> pages, string name)
    {
        for (int i = 0; i < pages.Count; i++)
            if (pages[i] == name) return i;
        return -1;
    }
}
