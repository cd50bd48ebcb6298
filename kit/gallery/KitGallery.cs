using Brindle.UserInterfaces;
using Brindle.UserInterfaces.TapEffects;
using Engine.Core;

namespace Brindle.Gallery;

/// <summary>
/// The kit's pages of the desktop gallery and what they share: the dialog and tap-effect templates, the
/// pager that goes between the pages (the renderer's page included) and the tap effect over all of them.
/// </summary>
public static class KitGallery
{
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        DialogTemplate.Register(world, openSe: "Decide", clickSound: "Click");
        TapEffectTemplate.Register(world);
        world.Scenes.Register(GalleryPages.Kit, _ => KitPage.Build(world));
        world.Scenes.Register(GalleryPages.Layout, _ => LayoutPage.Build(world));
        VideoPlayers.VideoPage.Register(world);
        world.Scenes.AfterFirstSceneLoad(() =>
        {
            GalleryPager.Create(world);
            TapEffect.Create(TapEffectTemplate.Path);
        });
    }
}
