/*
 * Checks that the start information built for fc-match and for the system browser carries the
 * parent's environment with the secret variables left out. One theory plants two secrets in the
 * test process's own environment and reads the built information without starting a program; the
 * other asks ChildEnvironment.IsSecret about single names.
 */
namespace Engine.Desktop.Tests;

/// <summary>What the programs the game starts see of its environment: never the game's secrets.</summary>
public sealed class ChildEnvironmentTests
{
    [Theory]
    [InlineData("the browser")]
    [InlineData("fontconfig")]
    public void Desktop_programs_get_the_session_s_environment_without_the_game_s_secrets(string program)
    {
        // Environment variables belong to the whole process, so the earlier value is kept for the
        // finally block; if it was null, setting it back removes the variable.
        string? keyBefore = Environment.GetEnvironmentVariable("FUSIONTUBES_ADS_SDK_KEY");
        try
        {
            Environment.SetEnvironmentVariable("FUSIONTUBES_ADS_SDK_KEY", "the-key-of-the-account");
            Environment.SetEnvironmentVariable("SOME_SERVICE_API_TOKEN", "a-token");
            var info = program == "fontconfig"
                ? FontLocator.StartInfo("fc-match", "sans")
                : SystemWebBrowser.StartInfo(new Uri("https://example.org/contact"));
            Assert.DoesNotContain(info.Environment, e => e.Key.StartsWith("FUSIONTUBES_", StringComparison.Ordinal));
            // Looking at values as well catches a secret passed on under another name.
            Assert.DoesNotContain(info.Environment, e => e.Value is "the-key-of-the-account" or "a-token");
            // An emptied environment would pass both checks above, so PATH must still be there.
            Assert.Equal(Environment.GetEnvironmentVariable("PATH"), info.Environment["PATH"]);
        }
        finally
        {
            Environment.SetEnvironmentVariable("FUSIONTUBES_ADS_SDK_KEY", keyBefore);
            Environment.SetEnvironmentVariable("SOME_SERVICE_API_TOKEN", null);
        }
    }

    /// <summary>
    /// FUSIONTUBES_DATA_DIR counts as secret by its prefix alone, while GNOME_KEYRING_CONTROL does
    /// not although it contains "KEY", so a bare search for that word would be too wide.
    /// </summary>
    [Theory]
    [InlineData("FUSIONTUBES_ADS_SDK_KEY", true)]
    [InlineData("FUSIONTUBES_DATA_DIR", true)]
    [InlineData("GITHUB_TOKEN", true)]
    [InlineData("AWS_SECRET_ACCESS_KEY", true)]
    [InlineData("DB_PASSWORD", true)]
    [InlineData("OPENAI_API_KEY", true)]
    [InlineData("PATH", false)]
    [InlineData("DISPLAY", false)]
    [InlineData("XDG_RUNTIME_DIR", false)]
    [InlineData("DBUS_SESSION_BUS_ADDRESS", false)]
    [InlineData("GNOME_KEYRING_CONTROL", false)]
    public void Secrets_are_known_by_the_game_s_prefix_and_by_their_names(string name, bool secret)
    {
        Assert.Equal(secret, ChildEnvironment.IsSecret(name));
    }
}
