namespace Engine.Android;

/// <summary>A reference to a Java object (or class) that a bridge handed out.</summary>
public sealed class JavaObject
{
    public JavaObject(string className, long handle, bool isClass = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
        Handle = handle;
        IsClass = isClass;
    }

    /// <summary>The Java class of the object, or the class the reference stands for.</summary>
    public string ClassName { get; }

    /// <summary>The bridge's own number for the reference.</summary>
    public long Handle { get; }

    /// <summary>Whether this stands for a class rather than an object of it.</summary>
    public bool IsClass { get; }

    public override string ToString() => IsClass ? $"class {ClassName}" : $"{ClassName}#{Handle}";
}

/// <summary>
/// A C# implementation of a Java interface. Passed as an argument, the bridge gives Java an object of
/// <see cref="InterfaceName"/> whose methods call <see cref="Invoke"/>, on whatever thread Java calls them.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrEmpty(interfaceName);
        InterfaceName = interfaceName;
    }

    public string InterfaceName { get; }

    /// <summary>Java called <paramref name="method"/> of the interface; the result goes back to Java.</summary>
    public abstract object? Invoke(string method, object?[] args);
}

/// <summary>A "java.lang.Runnable" whose "run" runs an action.</summary>
public sealed class JavaRunnable(Action run) : JavaProxy("java.lang.Runnable")
{
    private readonly Action _run = run ?? throw new ArgumentNullException(nameof(run));

    public override object? Invoke(string method, object?[] args)
    {
        if (method != "run") throw new JavaException($"java.lang.Runnable has no method \"{method}\".");
        _run();
        return null;
    }
}

/// <summary>A Java call failed: a missing method or field, or an exception thrown on the Java side.</summary>
public sealed class JavaException : Exception
{
    public JavaException()
    {
    }

    public JavaException(string message) : base(message)
    {
    }

    public JavaException(string message, Exception inner) : base(message, inner)
    {
    }
}

/// <summary>There is no Java to call: the game runs somewhere other than Android.</summary>
public sealed class JavaUnavailableException : PlatformNotSupportedException
{
    public JavaUnavailableException()
    {
    }

    public JavaUnavailableException(string message) : base(message)
    {
    }

    public JavaUnavailableException(string message, Exception inner) : base(message, inner)
    {
    }
}
