namespace Engine.Android;

/// <summary>
/// The way into Android's Java classes. Arguments are boxed values: strings, numbers, booleans,
/// <see cref="JavaObject"/> references and <see cref="JavaProxy"/> objects (which the bridge turns into a
/// Java object implementing their interface). A Java call that fails (no such method, a Java exception)
/// throws a <see cref="JavaException"/>. References the bridge hands out stay valid until
/// <see cref="Release"/>; the caller releases the ones it no longer needs. Where there is no Java at all
/// every member throws <see cref="JavaUnavailableException"/>.
/// </summary>
public interface IJavaBridge
{
    /// <summary>Whether there is a Java runtime to talk to.</summary>
    bool IsAvailable { get; }

    /// <summary>A new object of <paramref name="className"/> (nested classes as "Outer$Inner"), built with <paramref name="args"/>.</summary>
    JavaObject NewObject(string className, params object?[] args);

    /// <summary>A reference to the class itself, for its static fields.</summary>
    JavaObject FindClass(string className);

    /// <summary>Calls a method and returns its result: a string, a number, a boolean, or a <see cref="JavaObject"/> (null for Java's null).</summary>
    T Call<T>(JavaObject target, string method, params object?[] args);

    /// <summary>Calls a method whose result is not wanted.</summary>
    void Call(JavaObject target, string method, params object?[] args);

    T GetField<T>(JavaObject target, string field);

    T GetStaticField<T>(JavaObject javaClass, string field);

    /// <summary>Lets the reference go; using it afterwards is an error.</summary>
    void Release(JavaObject reference);
}

/// <summary>The engine's Android player: the Java class through which the engine publishes its running activity.</summary>
public static class AndroidPlayer
{
    public const string ClassName = "org.fusiontubes.engine.AndroidPlayer";

    /// <summary>Its static field holding the running activity.</summary>
    public const string CurrentActivityField = "currentActivity";
}

public static class JavaBridgeExtension
{
    /// <summary>Runs <paramref name="action"/> on Android's interface thread, through the activity's "runOnUiThread".</summary>
    public static void RunOnUiThread(this IJavaBridge bridge, JavaObject activity, Action action)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        bridge.Call(activity, "runOnUiThread", new JavaRunnable(action));
    }
}
