/*
 * Runs the how-to-play cards in a real game world: offered at a start, walked through, skipped, or
 * opened again from the key help. Whether they appear depends on two things set before the world
 * starts, a static offer flag and a seen mark in the saved settings. The tests then drive the
 * cards by keys or clicks and read the result from the panel, from the board's state and from the
 * settings read back from disk. The flag is shared by the whole process, so it is cleared after
 * each test.
 */
using App.GameScene.States;
using App.GameScene.UI;
using App.Libs.GameDatas;
using App.Tests.Scene;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace App.Tests.Screens;

/// <summary>The how-to-play cards: shown on a first start once, remembered once seen or skipped, an input layer over the board, open again from the key help.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class HowToPlayTests : IDisposable
{
    /// <summary>
    /// Two stages, because one test loads stage 2 to see that cards already seen stay away there.
    /// </summary>
    private readonly GameWorld _game = new GameWorld(GameWorld.Specify(2, 8, [4], [4]), GameWorld.Specify(2, 16, [8], [8]));

    public void Dispose()
    {
        // The flag is static and outlives this world. Left on, it would offer the cards to
        // whichever test starts a game next, such as the one here that expects none.
        HowToPlayPanel.OfferOnFirstStart = false;
        _game.Dispose();
    }

    private HeadlessHost Host => _game.Host;

    private HowToPlayPanel Cards => _game.Ui.Help!.HowToPlay!;

    /// <summary>
    /// Starts the game with the cards offered. The seen mark and the flag go in before the start,
    /// and the three frames after it give the cards time to show.
    /// </summary>
    private void StartOffered(bool seen = false)
    {
        if (seen) _game.World.Settings.SetInt(PlayRecords.HowToPlaySeenKey, 1);
        HowToPlayPanel.OfferOnFirstStart = true;
        _game.Start();
        Host.RunFrames(3);
    }

    [Fact]
    public void A_first_start_shows_the_cards_over_the_board_and_going_through_them_is_remembered_on_disk()
    {
        StartOffered();
        Assert.True(Cards.IsOpen);
        Assert.Equal(0, Cards.Card);
        Assert.True(_game.Ui.IsBoardCovered);
        Host.PressKey(Key.Digit1); // the board hears no key while they show
        Assert.Equal(GameState.State.SelectSource, _game.Play!.Current);
        Assert.False(PlayRecords.HowToPlaySeen);

        Host.PressKey(Key.Right);
        Assert.Equal(1, Cards.Card);
        Host.PressKey(Key.Left);
        Assert.Equal(0, Cards.Card);
        // One Enter per card: with three cards, the first two presses go from card 0 to 1 to 2,
        // and the third closes the panel and sets the seen mark, which was still unset above.
        for (int i = 0; i < HowToPlayPanel.Cards.Count; i++)
        {
            Host.RunFrames(15); // past the button's click filter
            Host.PressKey(Key.Enter);
        }
        Assert.False(Cards.IsOpen);
        Assert.True(PlayRecords.HowToPlaySeen);
        // Reads the settings again from disk, since the check before it could pass on a value held
        // in memory. The default of 0 makes an unwritten key fail.
        Assert.Equal(1, _game.Temp.ReopenSettings().GetInt(PlayRecords.HowToPlaySeenKey, 0));

        // The next stage (a fresh scene) does not show them again.
        _game.Controller.LoadStage(2);
        // The pattern also turns down a null play, so the wait goes on while the new scene has
        // none yet.
        Assert.True(Host.RunUntil(() => _game.Play is { Current: GameState.State.SelectSource }, 300));
        Host.RunFrames(3);
        Assert.False(Cards.IsOpen);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(null)]
    public void Skipping_closes_the_cards_and_remembers_them_as_seen(Key? key)
    {
        StartOffered();
        Assert.True(Cards.IsOpen);
        // A null key stands for the other way out, a click on the Skip button. Both ways must
        // leave the same mark on disk.
        if (key is { } k) Host.PressKey(k);
        else Assert.True(Cards.SkipButton.Click());
        Host.Tick();
        Assert.False(Cards.IsOpen);
        Assert.False(_game.Ui.IsBoardCovered);
        Assert.Equal(1, _game.Temp.ReopenSettings().GetInt(PlayRecords.HowToPlaySeenKey, 0));
    }

    [Fact]
    public void Once_seen_the_cards_stay_away_from_a_start_that_offers_them()
    {
        StartOffered(seen: true);
        Assert.False(Cards.IsOpen);
        Assert.False(_game.Ui.IsBoardCovered);
    }

    [Fact]
    public void A_run_that_does_not_offer_them_never_shows_the_cards()
    {
        _game.Start(); // tests, the headless player, a window driven by options
        Host.RunFrames(3);
        Assert.False(Cards.IsOpen);
        Assert.False(PlayRecords.HowToPlaySeen);
        Assert.False(_game.Ui.IsBoardCovered);
    }

    [Fact]
    public void The_key_help_lists_F1_and_opens_the_cards_again()
    {
        StartOffered(seen: true);
        Host.PressKey(Key.Slash);
        var help = _game.Ui.Help!;
        Assert.True(help.IsOpen);
        Assert.Contains(HelpPanel.Keys, k => k.Keys == "F1" && k.Does.Contains("debug panel", StringComparison.Ordinal));
        Host.PressKey(Key.Tab);
        // The first Tab in the help must land on the how-to-play button, because the Enter that
        // follows acts on the selected button. That Enter closes the help and opens the cards at
        // the first one.
        Assert.Same(help.HowToPlayButton, _game.World.Interface.Selected);
        Host.PressKey(Key.Enter);
        Assert.False(help.IsOpen);
        Assert.True(Cards.IsOpen);
        Assert.Equal(0, Cards.Card);
        Host.PressKey(Key.Tab);
        Assert.Same(Cards.SkipButton, _game.World.Interface.Selected);
        Host.Tick();
        Assert.True(Cards.SkipButton.ShowsFocus);
        Host.PressKey(Key.Escape);
        Assert.False(Cards.IsOpen);
    }

    [Fact]
    public void Each_card_draws_its_picture_with_the_board_s_own_pictures()
    {
        // Uses a shipped stage in a world of its own, as the picture names come from the real
        // content; the field's world is never started here. The flag must be on before that stage
        // starts.
        HowToPlayPanel.OfferOnFirstStart = true;
        using var shipped = ShippedStage.Start(1);
        shipped.Host.RunFrames(3);
        var cards = shipped.World.FindFirst<App.GameScene.Controllers.UiController>()!.Help!.HowToPlay!;
        Assert.True(cards.IsOpen);
        // One row per card, in card order. The loop calls Next once per row, so the third call
        // goes past the last card, and the closed panel at the end shows that there are as many
        // rows as cards.
        string[][] expected = [["Ball2", "Ball4", "Ball8", "Ball16"], ["Ball2", "Ball4", "Ball8", "Ball16"], ["Ball8", "Ball16", "Padlock", "Plate"]];
        for (int card = 0; card < expected.Length; card++)
        {
            shipped.Host.Tick();
            var frame = shipped.Host.Renderer.LastFrame.Items.ToArray();
            var drawn = frame.Where(c => c.Image is not null).Select(c => c.Image!.Name).ToHashSet();
            // The two tube pictures are expected on every card in addition to its row. Names are
            // matched by their ending, so whatever stands before the picture's name does not
            // matter.
            foreach (var name in expected[card].Append("FrontWall").Append("BackBottom"))
                Assert.True(drawn.Any(d => d.EndsWith(name, StringComparison.Ordinal)), $"card {card + 1} draws no {name}: {string.Join(", ", drawn)}");
            Assert.Contains(HowToPlayPanel.Cards[card].Title, frame.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text));
            cards.Next();
        }
        Assert.False(cards.IsOpen);
    }
}
