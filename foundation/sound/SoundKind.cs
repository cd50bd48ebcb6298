namespace Plinth.Sounds;

/// <summary>What a sound is for; each kind plays on its own fixed range of channels.</summary>
public enum SoundKind
{
    /// <summary>Background music, on channel 0.</summary>
    Bgm = 0,

    /// <summary>Sound effects, on channels 2 to 7.</summary>
    Se = 1,

    /// <summary>Voice, on channel 1.</summary>
    Voice = 2,

    /// <summary>Has no channel: requests of this kind are ignored.</summary>
    Ambient = 3,
}
