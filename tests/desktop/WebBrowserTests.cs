using Engine;
using Engine.Desktop;

namespace Engine.Desktop.Tests;

/// <summary>The desktop hands a checked address to its handler as one argument of its own, with no shell between.</summary>
public sealed class WebBrowserTests
{
    [Theory]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/form?x=1&y=$(id);z=`id`", true)]
    [InlineData("https://example.org/contact", true)]
    public void The_address_goes_over_as_one_argument_without_a_shell(string text, bool accepted)
    {
        var uri = WebAddress.Check(text, out var problem);
        Assert.Equal(accepted, uri is not null);
        if (uri is null)
        {
            Assert.NotNull(problem);
            return;
        }
        var info = SystemWebBrowser.StartInfo(uri);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal(uri.AbsoluteUri, info.ArgumentList[^1]);
        Assert.DoesNotContain(info.FileName, (string[])["sh", "bash", "/bin/sh", "cmd.exe"]);
    }

    [Fact]
    public void The_browser_gets_the_session_s_environment_without_the_game_s_secrets()
    {
        string? keyBefore = Environment.GetEnvironmentVariable("FUSIONTUBES_ADS_SDK_KEY");
        try
        {
            Environment.SetEnvironmentVariable("FUSIONTUBES_ADS_SDK_KEY", "the-key-of-the-account");
            Environment.SetEnvironmentVariable("SOME_SERVICE_API_TOKEN", "a-token");
            var info = SystemWebBrowser.StartInfo(new Uri("https://example.org/contact"));
            Assert.DoesNotContain(info.Environment, e => e.Key.StartsWith("FUSIONTUBES_", StringComparison.Ordinal));
            Assert.DoesNotContain(info.Environment, e => e.Value is "the-key-of-the-account" or "a-token");
            Assert.Equal(Environment.GetEnvironmentVariable("PATH"), info.Environment["PATH"]);
        }
        finally
        {
            Environment.SetEnvironmentVariable("FUSIONTUBES_ADS_SDK_KEY", keyBefore);
            Environment.SetEnvironmentVariable("SOME_SERVICE_API_TOKEN", null);
        }
    }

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
