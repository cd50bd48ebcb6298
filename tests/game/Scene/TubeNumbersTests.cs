/*
 * Checks the number labels over the tubes on shipped stages: hidden at first, shown once a key is
 * pressed or a hint is given, and hidden again when the pointer moves. Code counts tubes from zero
 * while labels, keys and hint text count from one, so the tests add one wherever the two meet.
 */
using System.Numerics;
using App.GameScene.States;
using Engine.Input;
using FusionTubes.Testing;

namespace App.Tests.Scene;

/// <summary>The tubes' numbers on the board: one numbering with the keys 1 to 0 and the hint's words, from 1.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class TubeNumbersTests
{
    [Fact]
    public void Tube_numbers_count_from_one_as_the_keys_and_the_hint_do_and_show_only_while_the_keyboard_plays()
    {
        // The stage must have at least ten tubes, because the test presses 0 and reads the tube at
        // index 9.
        using var game = new ShippedGame(30);
        var input = game.Play.Input;
        Assert.False(input.Numbers.IsShown);
        Assert.DoesNotContain(game.Host.Renderer.Texts(), t => t == "10");

        game.Host.PressKey(Key.Right);
        game.Host.RunFrames(1);
        Assert.True(input.Numbers.IsShown);
        var tubes = game.Controller.Stage.TestTubes;
        var camera = game.World.Rendering.MainCamera!;
        for (int i = 0; i < tubes.Count; i++)
        {
            var label = input.Numbers.LabelOf(i)!;
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
            Assert.Equal(1, game.Host.Renderer.CountDrawnBy(label));
            // Over its own tube, nearer it than any other tube.
            var p = label.Transform.Position;
            Assert.Equal(tubes[i].Transform.Position.X, p.X, 3);
            // The label may stand from half a unit below the tube's top to half a unit above its
            // entrance.
            Assert.True(p.Y > tubes[i].Transform.Position.Y + tubes[i].Height - 0.5f && p.Y < tubes[i].Entrance.Y + 0.5f);
        }
        // The key of a number taps the tube of that number: 0 the tenth.
        game.Host.PressKey(Key.Digit0);
        Assert.True(game.Host.RunUntil(() => game.Play.Current == GameState.State.SelectDest, 100), "0 lifted nothing");
        // A lifted ball still counts as the top ball of its tube, so Peek(0) finds it hovering at
        // the entrance.
        Assert.Equal(game.Controller.Stage.TestTubes[9].Peek(0)!.Transform.Position.Y, tubes[9].Entrance.Y, 2);

        // The mouse takes them away.
        game.Host.Input.Enqueue(i => i.SetPointerPosition(new Vector2(5, 5)));
        game.Host.RunFrames(2);
        Assert.False(input.Numbers.IsShown);
        // The label can still be fetched while hidden, so the count of what was drawn shows that
        // it left the screen.
        Assert.Equal(0, game.Host.Renderer.CountDrawnBy(input.Numbers.LabelOf(9)!));
    }

    [Fact]
    public void A_hint_names_tubes_by_the_numbers_it_shows_on_the_board()
    {
        using var game = new ShippedGame(5);
        game.Ui.PlayBar!.Hint.Click();
        Assert.True(game.Host.RunUntilAnswered(() => game.Play.Hints.Shown is not null), "no hint came");
        game.Host.RunFrames(1);
        var hint = game.Play.Hints.Shown!.Value;
        var note = game.Ui.PlayBar.Note.Content;
        // With From 0 and To 2 the note must say "tube 1 onto tube 3".
        Assert.Contains($"tube {hint.From + 1} onto tube {hint.To + 1}", note, StringComparison.Ordinal);
        // No key is pressed in this test, so the numbers are shown on account of the hint.
        Assert.True(game.Play.Input.Numbers.IsShown, "the hint names tubes the board does not number");
        Assert.Equal((hint.From + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Play.Input.Numbers.LabelOf(hint.From)!.Text);
    }
}
