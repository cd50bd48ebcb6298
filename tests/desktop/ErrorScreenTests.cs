/*
 * Checks the message an ErrorScreen builds from an exception: a short error is given whole, a huge
 * one is cut and ends with a note that points to standard error.
 */
namespace Engine.Desktop.Tests;

/// <summary>The page an escaped error leaves in the window.</summary>
public sealed class ErrorScreenTests
{
    [Fact]
    public void An_error_of_any_length_shows_its_start_and_says_where_the_rest_is()
    {
        var error = new InvalidOperationException("A reason " + new string('x', 10 * 1024 * 1024));

        string shown = new ErrorScreen(error).Message;

        Assert.StartsWith("The game stopped because of an error.\n\nSystem.InvalidOperationException: A reason xxx", shown, StringComparison.Ordinal);
        // The message may pass the limit by up to 100 characters, room for the note that follows
        // the cut.
        Assert.InRange(shown.Length, ErrorScreen.MaxCharacters, ErrorScreen.MaxCharacters + 100);
        Assert.EndsWith("(The rest is on standard error.)", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void A_short_error_is_shown_whole()
    {
        var error = new InvalidOperationException("A reason.");

        // The exception was never thrown, so its text is the type and message without a stack
        // trace.
        Assert.Equal("The game stopped because of an error.\n\n" + error, new ErrorScreen(error).Message);
    }
}
