using Engine.Web;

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
}
