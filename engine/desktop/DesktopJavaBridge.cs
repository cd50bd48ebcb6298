using Engine.Android;

namespace Engine.Desktop;

/// <summary>
/// The desktop has no Java runtime, so there is no Android to reach: every request throws a
/// <see cref="JavaUnavailableException"/> that names what was asked for.
/// </summary>
public sealed class DesktopJavaBridge : IJavaBridge
{
    public bool IsAvailable => false;

    public JavaObject NewObject(string className, params object?[] args) => throw Unavailable($"create a \"{className}\"");

    public JavaObject FindClass(string className) => throw Unavailable($"find the class \"{className}\"");

    public T Call<T>(JavaObject target, string method, params object?[] args) => throw Unavailable($"call \"{method}\"");

    public void Call(JavaObject target, string method, params object?[] args) => throw Unavailable($"call \"{method}\"");

    public T GetField<T>(JavaObject target, string field) => throw Unavailable($"read the field \"{field}\"");

    public T GetStaticField<T>(JavaObject javaClass, string field) => throw Unavailable($"read the static field \"{field}\"");

    public void Release(JavaObject reference) => throw Unavailable("release a Java reference");

    private static JavaUnavailableException Unavailable(string what) =>
        new($"Android is not available: the desktop build has no Java runtime, so it cannot {what}.");
}
