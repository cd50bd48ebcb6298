/*
 * Checks how a failed or successful attempt to open the X display is turned into a message.
 * Describe gets the two environment values and the answer as arguments, so no real display is
 * touched; a failure yields one line of text and success yields null.
 */
namespace Engine.Desktop.Tests;

/// <summary>The one sentence a player gets when there is no display to open the window on.</summary>
public sealed class DisplayCheckTests
{
    /// <summary>
    /// An empty DISPLAY counts as unset. The Wayland cause appears only when DISPLAY is unset; with
    /// ":7" set, the X display is named even in a Wayland session.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Refused", "no display is set (DISPLAY is empty)")]
    [InlineData("", null, "Refused", "no display is set (DISPLAY is empty)")]
    [InlineData(null, "wayland-0", "Refused", "this Wayland session offers no X display")]
    [InlineData(":7", null, "Refused", "the X display \":7\" could not be opened")]
    [InlineData(":7", "wayland-0", "Refused", "the X display \":7\" could not be opened")]
    [InlineData(":0", null, "NoLibrary", "libX11.so.6) is not installed")]
    public void A_missing_display_is_named_with_what_to_do(string? display, string? wayland, string answer, string cause)
    {
        string? problem = DisplayCheck.Describe("Fusion Tubes", display, wayland, Enum.Parse<DisplayCheck.XAnswer>(answer));

        Assert.NotNull(problem);
        Assert.StartsWith("Fusion Tubes cannot open its window: ", problem, StringComparison.Ordinal);
        Assert.Contains(cause, problem, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", problem, StringComparison.Ordinal);
        // Splitting gives a single part only if the message has no line break.
        Assert.Single(problem.Split('\n'));
        Assert.EndsWith(".", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The answer outweighs the variables: with Opened, even an unset DISPLAY is no problem.
    /// </summary>
    [Theory]
    [InlineData(":0", null)]
    [InlineData(null, "wayland-0")] // the library may find XWayland on its own
    public void A_display_that_opens_is_no_problem(string? display, string? wayland)
    {
        Assert.Null(DisplayCheck.Describe("Fusion Tubes", display, wayland, DisplayCheck.XAnswer.Opened));
    }
}
