using Engine.Core;
using Engine.Desktop;

namespace SoundProbe;

/// <summary>
/// <c>SoundProbe fades CONTENT DATA</c>: plays the content's "Beep" twenty times and its "Tone" through the
/// sound manager in the real window, fades the tone out as music and then as an effect (<see cref="FadeScript"/>),
/// and closes.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is not ["fades", var content, var data])
        {
            Console.Error.WriteLine("usage: SoundProbe fades CONTENT DATA");
            return 2;
        }
        var options = new DesktopOptions
        {
            World = new WorldOptions { ContentDirectory = content, DataDirectory = data, LogToConsole = true },
        };
        return DesktopHost.Run(options, FadeScript.Register, FadeScript.SceneName);
    }
}
