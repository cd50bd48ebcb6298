/*
 * Puts a file that cannot be read as expected in the place of one content file and checks how the
 * game gets by without it. The three tests share a shape: build a private content folder, let
 * HostileFile.Make spoil one file in it, run the code that reads it on a worker task, and wait for
 * that task no longer than s_bound before touching its result. The hostile file goes in after the
 * good files are written or copied and before the reading code starts. A read that hangs therefore
 * ends as a failed assert naming the kind.
 */
using App.BootScene.Controllers;
using App.GameScene.Controllers;
using App.GameScene.States;
using App.Libs.Ads;
using App.Libs.CommonTextWindows;
using App.Tests.Model;
using App.Tests.Scene;
using App.Tests.Screens;
using Brindle.UserInterfaces;
using Engine.Logging;
using Engine.Rendering;
using Engine.SceneGraph;
using FusionTubes.Testing;

namespace App.Tests.Boot;

/// <summary>
/// The game against content files that are there but fail their reader, made with real files: the boot
/// always reaches the game (a record names itself on the error screen, or the game plays without what
/// it could not read), a ball picture falls back to its plain shape with one warning, and a text window
/// opens with a line saying why it has no text.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class HostileContentTests
{
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Names are content paths without an extension, the form the game quotes in its messages; the
    /// test adds .json and splits at the slash to find the file. GameConfig and Stage1 are expected
    /// to end on the error screen, the other three records in a playable game with a warning.
    /// </summary>
    public static TheoryData<string, HostileKind> Records => new()
    {
        { "Confs/GameConfig", HostileKind.LinkOut }, { "Confs/GameConfig", HostileKind.Fifo },
        { "StageConfigs/Stage1", HostileKind.Fifo },
        { "Confs/AdUnitIds_Android", HostileKind.LinkOut }, { "Confs/AdUnitIds_Android", HostileKind.Fifo },
        { "Confs/AdsSdk", HostileKind.LinkOut }, { "Confs/AdsSdk", HostileKind.Fifo },
        { "Confs/SystemConfig_Android", HostileKind.LinkOut }, { "Confs/SystemConfig_Android", HostileKind.Fifo },
    };

    [SkippableTheory]
    [MemberData(nameof(Records))]
    public void The_boot_never_stays_on_the_curtain_over_a_record_it_cannot_read(string record, HostileKind kind)
    {
        using var game = new GameWorld(GameWorld.Specify(3, 8, [4, 2], [2]));
        var confs = Path.Combine(game.Temp.ContentDirectory, "Confs");
        File.WriteAllText(Path.Combine(confs, "AdUnitIds_Android.json"), """{ "Interstitial": "i", "FooterBanner": "b", "RewardedAd": "r" }""");
        File.WriteAllText(Path.Combine(confs, "AdsSdk.json"), """{ "SdkKey": "" }""");
        File.WriteAllText(Path.Combine(confs, "SystemConfig_Android.json"), """{ "AttributionAppToken": "", "PrivacyPolicyTextPath": "", "TermOfServiceTextPath": "", "ContactFormURL": "" }""");
        // Comes after the writes above, since writing to a path that is already a pipe or a link
        // would block or land in the link's target. For "Confs/AdsSdk" the path becomes
        // Confs/AdsSdk.json under the content folder, while "outside" lies beside that folder.
        HostileFile.Make(kind, Path.Combine([game.Temp.ContentDirectory, .. (record + ".json").Split('/')]), Path.Combine(game.Temp.ContentDirectory, "..", "outside"));

        // On a worker with a bound, so a read that waits on the pipe fails the test instead of hanging the run.
        var run = Task.Run(() =>
        {
            GameSetup.Install(game.World);
            game.Host.Start(BootSceneController.SceneName);
            // Two endings count as arrival: play waiting for a source tube, or the error screen
            // showing. The fader must be open as well, because a game scene that is active behind
            // a closed curtain is the very state this test rules out.
            return game.Host.RunUntil(() => game.World.Scenes.Active.Name == GameSceneController.SceneName
                && (game.Play is { Current: GameState.State.SelectSource } || game.World.FindFirst<UiController>() is { ErrorScreen.ActiveSelf: true })
                && ScreenFader.IsUnfold, 1000);
        });
        // Wait comes before Result, because Result on a task that is still blocked would hold this
        // thread without a bound. A boot that throws fails here too: Wait rethrows its exception
        // inside an AggregateException.
        Assert.True(run.Wait(s_bound), $"the boot waited on {record} ({kind})");
        game.World.MakeCurrent();
        Assert.True(run.Result, $"the boot never opened the game over {record} ({kind}): {game.World.Scenes.Active.Name}");

        bool stageRecord = record is "Confs/GameConfig" or "StageConfigs/Stage1";
        if (stageRecord)
        {
            // The record is named on the screen, with why it cannot be used.
            Assert.True(game.Ui.ErrorScreen.ActiveSelf);
            Assert.Contains(game.Host.Renderer.Texts(), t => t.Contains($"\"{record}\"", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(GameState.State.SelectSource, game.Play?.Current);
            // Contains lets other warnings stand beside this one; what matters is that one of them
            // quotes the record's name.
            Assert.Contains(game.Host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{record}\"", StringComparison.Ordinal));
        }
        if (record is "Confs/AdUnitIds_Android" or "Confs/AdsSdk") Assert.True(AdsHelper.IsOff);
    }

    public static TheoryData<HostileKind> Kinds => [HostileKind.Unreadable, HostileKind.LinkOut, HostileKind.Fifo, HostileKind.Cut];

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_ball_picture_that_cannot_be_used_falls_back_to_the_plain_shape_with_one_warning(HostileKind kind)
    {
        using var scratch = new ScratchContent();
        string root = Path.Combine(scratch.Root, "content");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content", "Images"), Path.Combine(root, "Images"));
        HostileFile.Make(kind, Path.Combine(root, "Images", "Balls", "Ball8.png"), Path.Combine(scratch.Root, "outside"));

        var built = Task.Run(() =>
        {
            using var model = new ModelHost(root, lastStageNo: 1);
            var ball = model.NewBall(App.GameScene.Libs.Balls.BallNumber.N8);
            var warnings = model.Host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
            // The model is disposed when this lambda returns, so plain values are taken out of it
            // first, and ToList above has already copied the warnings.
            return (Png: ball.GetComponent<SpriteRenderer>()!.Sprite!.Image!.Png, Label: ball.SceneObject.GetComponentInChildren<WorldText>()?.Text, warnings);
        });
        Assert.True(built.Wait(s_bound), $"building a ball waited on its picture ({kind})");

        var (png, label, warnings) = built.Result;
        Assert.Null(png);
        Assert.Equal("8", label);
        var warning = Assert.Single(warnings);
        // The closing quote is left out of the expected start, so the warning may name the picture
        // with or without its extension.
        Assert.StartsWith("\"Images/Balls/Ball8", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected line depends on the kind: a pipe is shown as a text that is empty, the other
    /// two as one that cannot be read.
    /// </summary>
    public static TheoryData<HostileKind, string> Texts => new()
    {
        { HostileKind.Unreadable, CommonTextWindow.UnreadableText },
        { HostileKind.LinkOut, CommonTextWindow.UnreadableText },
        { HostileKind.Fifo, CommonTextWindow.EmptyText },
    };

    [SkippableTheory]
    [MemberData(nameof(Texts))]
    public void A_text_that_cannot_be_read_opens_its_window_with_a_line_saying_so(HostileKind kind, string shown)
    {
        using var w = new SettingsWorld();
        HostileFile.Make(kind, Path.Combine(w.Game.Temp.ContentDirectory, "Texts", "Policy.txt"), Path.Combine(w.Game.Temp.ContentDirectory, "..", "outside"));
        // Warnings logged while the settings world was being built are skipped later by this
        // count, so the single warning must come from opening the window.
        int before = w.Game.Host.LogSink.Entries.Count;

        var opened = Task.Run(() =>
        {
            w.World.MakeCurrent();
            return CommonTextWindow.Create("Privacy Policy", "Texts/Policy", w.Game.Ui.SettingButton.Transform.Root());
        });
        Assert.True(opened.Wait(s_bound), $"the window waited on its text ({kind})");
        // Gives the window frames to draw in. The drawn pieces are then joined with no separator,
        // so a wrapped line has to keep its spaces for the whole sentence to be found.
        w.Host.RunFrames(20);

        Assert.Equal(shown, opened.Result.ContentText);
        // Drawn, in the lines it wraps into.
        Assert.Contains(shown, string.Concat(w.Host.Renderer.Texts()), StringComparison.Ordinal);
        var warning = Assert.Single(w.Game.Host.LogSink.Entries.Skip(before), e => e.Level == LogLevel.Warning);
        Assert.Contains("\"Texts/Policy\"", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Folders are made from the files found in them, so an empty folder is not copied. File.Copy
    /// throws if the target exists, which means the destination must not hold these files yet.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
