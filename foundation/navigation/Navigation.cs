namespace Plinth.Navigators;

/// <summary>One entry of the navigation history: a scene and the parameter it was opened with.</summary>
public sealed class Navigation
{
    public Navigation()
    {
    }

    public Navigation(string? sceneName, object? parameter)
    {
        SceneName = sceneName;
        Parameter = parameter;
    }

    public string? SceneName { get; set; }

    /// <summary>Handed from the caller of a push or replace to the scene it opens.</summary>
    public object? Parameter { get; set; }

    /// <summary>Whether the entry names a scene.</summary>
    public bool IsValid => !string.IsNullOrEmpty(SceneName);
}
