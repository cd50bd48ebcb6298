using Engine.Attribution;
using Engine.Core;

namespace App.Libs.Attribution;

/// <summary>Starts the install-attribution SDK once at boot with the game's application token.</summary>
public static class AttributionHelper
{
    /// <summary>
    /// Starts the SDK for production with its own logging suppressed. The token is a secret: it goes to the
    /// SDK and nowhere else. Without a token there is nothing to attribute to: the start is skipped.
    /// </summary>
    public static void Start(string appToken)
    {
        var world = World.Current;
        if (string.IsNullOrEmpty(appToken))
        {
            world.Log.Info("Attribution is not started: the system configuration has no application token.");
            return;
        }
        var config = new AttributionConfig(appToken, AttributionEnvironment.Production) { LogLevel = AttributionLogLevel.Suppress };
        world.Attribution.Start(config);
    }
}
