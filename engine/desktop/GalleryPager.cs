namespace Engine.Desktop;

/// <summary>
/// The gallery's pages, in order: the renderer's scene first, then any a layer above registers. Tab goes on to
/// the next page (round to the first) on every page.
/// </summary>
public sealed class GalleryPager : Component
{
    private static readonly List<(string Page, string Scene)> s_pages = [("renderer", Gallery.SceneName)];

    /// <summary>The pages by name and scene.</summary>
    public static IReadOnlyList<(string Page, string Scene)> Pages => s_pages;

    /// <summary>Adds a page after the others (once).</summary>
    public static void AddPage(string page, string scene)
    {
        if (!s_pages.Exists(p => p.Page == page)) s_pages.Add((page, scene));
    }

    /// <summary>The scene of the page called <paramref name="page"/>, or null.</summary>
    public static string? SceneOf(string page) => s_pages.Find(p => p.Page == page).Scene;

    /// <summary>Puts the pager in the current scene.</summary>
    public static void AddToScene() => new SceneObject("GalleryPager").AddComponent<GalleryPager>();

    protected internal override void Update()
    {
        if (!World.Input.WasKeyPressed(Key.Tab)) return;
        string current = World.Scenes.Active.Name;
        int at = s_pages.FindIndex(p => p.Scene == current);
        World.Scenes.Load(s_pages[(at + 1) % s_pages.Count].Scene);
    }
}
