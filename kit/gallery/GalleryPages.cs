namespace Brindle.Gallery;

/// <summary>
/// The gallery's pages in the order the pager goes through them: scenes whose names start with
/// "Gallery". A page listed here shows once its scene is registered, so a page built elsewhere only
/// needs its line.
/// </summary>
public static class GalleryPages
{
    /// <summary>The desktop host's renderer page.</summary>
    public const string Engine = "Gallery";

    public const string Kit = "GalleryKit";
    public const string Layout = "GalleryLayout";

    private static readonly List<string> s_names = [Engine, Kit, Layout, VideoPlayers.VideoPage.SceneName];

    /// <summary>The pages in the pager's order: the renderer's and the kit's, then those a layer above adds.</summary>
    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Adds a page of a layer above after the others (once); the pager shows it while its scene is registered.</summary>
    public static void Add(string scene)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        lock (s_names)
            if (!s_names.Contains(scene)) s_names.Add(scene);
    }
}
