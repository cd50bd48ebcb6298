using Engine.Core;

namespace Brindle.Initializers;

/// <summary>The kit's start-up hook: the engine runs it once, before the first scene loads.</summary>
internal static class Initializer
{
    internal static void InitializeApplication()
    {
        var log = World.Current.Log;
        log.Info("Run Initializer");
        log.Info("Initialized.");
    }
}
