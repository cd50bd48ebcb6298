using System.Numerics;
using App.Libs.CommonTextWindows;
using App.Libs.Settings;
using App.Tests.Scene;
using Engine.Ads;
using Engine.Core;
using Engine.Hosting;
using Engine.SceneGraph;
using Engine.UI;

namespace App.Tests.Screens;

/// <summary>The game scene with a system configuration of the test's own and short texts, for the settings screen and its windows.</summary>
internal sealed class SettingsWorld : IDisposable
{
    public const string Click = SettingController.UIClick;
    public const string PolicyText = "<b>Policy</b>\nThe first line.\nA <color=#FF0000>marked</color> line & the last one.";

    private static readonly string s_stage = GameWorld.Specify(3, 8, [4, 2], [2], []);

    public SettingsWorld(string contactUrl = "https://example.org/contact", bool withConfig = true, int policyLines = 3, IAdMediationSdk? ads = null)
    {
        Game = new GameWorld(null, ads, s_stage, s_stage);
        var content = Game.Temp.ContentDirectory;
        Directory.CreateDirectory(Path.Combine(content, "Texts"));
        string policy = policyLines <= 3 ? PolicyText : PolicyText + string.Concat(Enumerable.Range(1, policyLines).Select(i => $"\nLine {i} of a long policy."));
        File.WriteAllText(Path.Combine(content, "Texts", "Policy.txt"), policy);
        File.WriteAllText(Path.Combine(content, "Texts", "Terms.txt"), "Terms of use.");
        if (withConfig) WriteConfig(contactUrl);
        Game.Start();
    }

    public void WriteConfig(string contactUrl) =>
        File.WriteAllText(Path.Combine(Game.Temp.ContentDirectory, "Confs", "SystemConfig_Android.json"),
            $$"""{ "AttributionAppToken": "", "PrivacyPolicyTextPath": "Texts/Policy", "TermOfServiceTextPath": "Texts/Terms", "ContactFormURL": {{System.Text.Json.JsonSerializer.Serialize(contactUrl)}} }""");

    public GameWorld Game { get; }
    public HeadlessHost Host => Game.Host;
    public World World => Game.World;

    /// <summary>Opens the settings screen the way the settings button does, without its click.</summary>
    public SettingController Open()
    {
        Game.Ui.ShowSettingWindow(Game.Ui.SettingButton);
        Host.Tick();
        return Game.Ui.SettingWindow!;
    }

    /// <summary>Runs until the fade in is over.</summary>
    public void RunOpen() => Host.RunFrames(16);

    public CommonTextWindow? TextWindow => World.FindFirst<CommonTextWindow>();

    public List<string> SoundsSince(int start) => Game.SoundsSince(start);

    /// <summary>A tap on the middle of an interface object, as drawn; the release is in the frame after the press.</summary>
    public void Tap(Component target) => TapAt(ScreenPoint(target, new Vector2(0.5f, 0.5f)));

    public void TapAt(Vector2 screen)
    {
        Host.Tap(screen);
        Host.Tick();
    }

    /// <summary>A tap in the dimmed area around the panels.</summary>
    public void TapOutside() => TapAt(Outside);

    /// <summary>The screen point (origin bottom-left) at a fraction of the object's drawn rectangle.</summary>
    public Vector2 ScreenPoint(Component target, Vector2 fraction)
    {
        var rect = target.SceneObject.GetComponent<RectTransform>()!;
        float scale = Canvas.RootOf(target.SceneObject)?.ScaleFactor ?? 1f;
        var r = rect.DrawnRect;
        return new Vector2(r.X + r.Width * fraction.X, r.Y + r.Height * fraction.Y) * scale;
    }

    /// <summary>A point in the dimmed area around the panels.</summary>
    public Vector2 Outside => new(6, 6);

    /// <summary>Whether a settings screen or a text window is there, opening, open or closing.</summary>
    public bool AnyWindow => World.FindFirst<SettingController>() is not null || TextWindow is not null;

    public void Dispose() => Game.Dispose();
}
