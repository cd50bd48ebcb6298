namespace Engine.Web;

/// <summary>The system's handler for web addresses (the browser). Hosts give one; tests record what was asked.</summary>
public interface IWebBrowser
{
    /// <summary>
    /// Hands <paramref name="address"/> (an absolute http or https address, checked by <see cref="WebAddress"/>)
    /// to the system's handler. False when it could not be handed over.
    /// </summary>
    bool Open(Uri address);
}

/// <summary>Records the addresses it was asked to open; <see cref="Available"/> false refuses them all.</summary>
public sealed class HeadlessWebBrowser : IWebBrowser
{
    public List<Uri> Opened { get; } = [];

    public bool Available { get; set; } = true;

    public bool Open(Uri address)
    {
        if (!Available) return false;
        Opened.Add(address);
        return true;
    }
}

/// <summary>
/// Which texts may be handed to the browser: absolute http or https addresses with a host, nothing else.
/// Other schemes (file, javascript, a program's own) could open local files or start programs.
/// </summary>
public static class WebAddress
{
    /// <summary>The address as a <see cref="Uri"/>, or null with why it is refused.</summary>
    public static Uri? Check(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the address is empty";
            return null;
        }
        // Spaces and control characters have no place in an address; a handler could split on them.
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                problem = "the address holds a space or a control character";
                return null;
            }
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            problem = "it is not an absolute web address";
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            problem = $"its scheme is \"{uri.Scheme}\", not http or https";
            return null;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            problem = "it names no host";
            return null;
        }
        if (uri.UserInfo.Length > 0)
        {
            // "https://trusted.example@elsewhere.example" reads as one site and opens another.
            problem = "it carries a user name before the host";
            return null;
        }
        return uri;
    }
}
