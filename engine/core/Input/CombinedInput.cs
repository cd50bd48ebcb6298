namespace Engine.Input;

/// <summary>Polls several input sources in order, so a script can play alongside the player.</summary>
public sealed class CombinedInput : IInputSource
{
    private readonly IInputSource[] _sources;

    private CombinedInput(IInputSource[] sources) => _sources = sources;

    /// <summary>The first source alone when there is no second one.</summary>
    public static IInputSource Of(IInputSource first, IInputSource? second) =>
        second is null ? first : new CombinedInput([first, second]);

    public void Poll(InputState input)
    {
        foreach (var source in _sources) source.Poll(input);
    }
}
