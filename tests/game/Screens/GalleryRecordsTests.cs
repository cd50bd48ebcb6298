using App.GameScene.UI;
using App.Libs.CommonTextWindows;
using App.Tests.Scene;
using Engine.Logging;
using FusionTubes.Testing;

namespace App.Tests.Screens;

/// <summary>
/// The gallery's pages as the release build runs them: trimmed and compiled ahead of time, the serializer
/// reads records only through the metadata made at compile time, with no reflection to fall back on.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class GalleryRecordsTests
{
    [Theory]
    [InlineData(ScreensGallery.TextScene)]
    [InlineData(ScreensGallery.SettingsScene)]
    public void The_gallery_reads_the_shipped_system_configuration_without_reflection(string page)
    {
        using var temp = new TempWorld(content: Path.Combine(AppContext.BaseDirectory, "content"));
        // What a trimmed build's serializer starts with: no resolver that reads types by reflection.
        temp.World.Resources.Json.TypeInfoResolverChain.Clear();
        ScreensGallery.Register(temp.World);
        temp.Host.Start(page);
        temp.Host.RunFrames(30);

        Assert.DoesNotContain(temp.Host.LogSink.Entries, e => e.Level != LogLevel.Info);
        if (page == ScreensGallery.TextScene)
        {
            var window = temp.World.FindFirst<CommonTextWindow>()!;
            Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Texts", "PrivacyPolicy.txt")), window.ContentText);
        }
    }
}
