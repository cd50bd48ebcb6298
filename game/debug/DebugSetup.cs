namespace App.Debug;

/// <summary>Brings the debug panel and the game's options in, right after the first scene has loaded.</summary>
public static class DebugSetup
{
    /// <summary>Open the panel at start (the command line's --debug).</summary>
    public static bool OpenPanelAtStart { get; set; }

    public static void Install(Engine.Core.World world) => world.Scenes.AfterFirstSceneLoad(() => DebugOptions.Install(OpenPanelAtStart));
}
