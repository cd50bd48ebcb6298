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

    public static readonly IReadOnlyList<string> Names =
    [
        Engine,
        Kit,
        Layout,
        VideoPlayers.VideoPage.SceneName,
    ];
}
