using System.Runtime.CompilerServices;
using App.Libs.GameDatas;
using Engine.Audio;
using Engine.Core;

namespace App.Libs.Vibrations;

/// <summary>Light and heavy haptic feedback, unless the player has switched it off.</summary>
public static class Vibration
{
    public const bool IsAvailable = true;

    // The switch is read from the saved setting once per world (the game runs one) and then kept here.
    private static readonly ConditionalWeakTable<World, StrongBox<bool>> s_enabled = new();

    public enum Kind
    {
        /// <summary>The selection tick of a tap on a tube.</summary>
        Light = 0,

        /// <summary>The knock of two balls fusing.</summary>
        Heavy = 1,
    }

    public static bool IsEnabled => Switch(World.Current).Value;

    /// <summary>
    /// Switches feedback on or off and saves the choice at once, as the sound switch is saved: a game that
    /// is killed or crashes later still starts with the switch where the player left it.
    /// </summary>
    public static void Enable(bool enable)
    {
        Switch(World.Current).Value = enable;
        GameData.IsVibrationOn = enable;
        GameData.Save();
    }

    /// <summary>Plays the pattern of <paramref name="kind"/>: the light one for <see cref="Kind.Light"/>, the heavy one for anything else.</summary>
    public static void Vibrate(Kind kind)
    {
        var world = World.Current;
        if (!Switch(world).Value) return;
        world.Haptics.Play(kind == Kind.Light ? HapticPattern.Light : HapticPattern.Heavy);
    }

    private static StrongBox<bool> Switch(World world) =>
        s_enabled.GetValue(world, static _ => new StrongBox<bool>(GameData.IsVibrationOn));
}
