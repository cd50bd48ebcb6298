using Engine.Core;
using Plinth.Events;

namespace Plinth.Navigators;

/// <summary>
/// Moves between scenes by name and keeps the stack of visited scenes, for the whole process. Every move
/// tells the observers, in this order: the scene on top is about to be unloaded (when there is one), the
/// history changes, the scene now on top is requested from the engine, and that scene was requested.
/// The before-unload notice goes out even when the move ends up loading nothing. Main thread only.
/// </summary>
public static class Navigator
{
    public enum NavigationType
    {
        /// <summary>No scene has been loaded through the navigator yet.</summary>
        None = 0,
        Push = 1,
        Pop = 2,
        Replace = 3,
    }

    /// <summary>A notice about a scene change; a new one is made for every notice.</summary>
    public sealed class SceneChangeData
    {
        public enum EventKind
        {
            BeforeSceneUnload = 0,
            AfterSceneLoad = 1,
        }

        public SceneChangeData(EventKind kind, string name)
        {
            Kind = kind;
            SceneName = name;
        }

        public EventKind Kind { get; }

        /// <summary>The scene about to be left, or the scene just requested.</summary>
        public string SceneName { get; }

        public override string ToString() => $"{Kind} {SceneName}";
    }

    public static NavigationHistory History { get; } = new();

    public static PlinthSubject<SceneChangeData> SceneChangeSubject { get; } = new();

    /// <summary>How the last scene load through the navigator was asked for; changes only when a load is requested.</summary>
    public static NavigationType LastNavigationType { get; private set; }

    /// <summary>The parameter of the current entry when it is a <typeparamref name="T"/>; otherwise null.</summary>
    public static T? GetLatestParameter<T>() where T : class => History.Latest.Parameter as T;

    /// <summary>Opens <paramref name="sceneName"/> on top of the current scene.</summary>
    public static void Push(string sceneName, object? param = null)
    {
        NotifyBeforeSceneUnload();
        History.Push(sceneName, param);
        LoadScene(NavigationType.Push);
    }

    /// <summary>Opens <paramref name="sceneName"/> in place of the current scene; the depth stays (or becomes 1).</summary>
    public static void Replace(string sceneName, object? param = null)
    {
        NotifyBeforeSceneUnload();
        History.Pop(1);
        History.Push(sceneName, param);
        LoadScene(NavigationType.Replace);
    }

    /// <summary>
    /// Leaves <paramref name="depth"/> scenes and reloads the one now on top with the parameter it was opened
    /// with. When that empties the history, nothing is loaded and the current scene stays.
    /// </summary>
    public static void Pop(int depth = 1)
    {
        NotifyBeforeSceneUnload();
        History.Pop(depth);
        LoadScene(NavigationType.Pop);
    }

    /// <summary>Forgets the history; no notice, no scene change.</summary>
    public static void Clear() => History.Clear();

    public static void AddObserver(IPlinthObserver<SceneChangeData> observer) => SceneChangeSubject.Subscribe(observer);

    public static void RemoveObserver(IPlinthObserver<SceneChangeData> observer) => SceneChangeSubject.Unsubscribe(observer);

    private static void LoadScene(NavigationType navigationType)
    {
        if (History.IsEmpty) return;
        var sceneName = History.Latest.SceneName;
        if (string.IsNullOrEmpty(sceneName)) return;

        LastNavigationType = navigationType;
        var world = World.Current;
        try
        {
            world.Scenes.Load(sceneName);
        }
        catch (ArgumentException e)
        {
            // An unknown scene is the engine's to report; the history has moved all the same.
            world.Log.Error(e.Message);
        }
        NotifyAfterSceneLoad(sceneName);
    }

    private static void NotifyBeforeSceneUnload()
    {
        var sceneName = History.Latest.SceneName;
        if (string.IsNullOrEmpty(sceneName)) return;
        SceneChangeSubject.Notify(new SceneChangeData(SceneChangeData.EventKind.BeforeSceneUnload, sceneName));
    }

    private static void NotifyAfterSceneLoad(string loadedSceneName) =>
        SceneChangeSubject.Notify(new SceneChangeData(SceneChangeData.EventKind.AfterSceneLoad, loadedSceneName));
}
