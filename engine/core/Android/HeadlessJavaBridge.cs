using System.Globalization;

namespace Engine.Android;

/// <summary>
/// A Java bridge with no Java behind it: tests script the answers of the classes they need and read back
/// every request in order. Each request is logged as one line ("new C(args)", "class C", "static C.f",
/// "C#1.m(args)", "C#1.f", "release C#1"); scripted answers decide results, and an unscripted method or
/// field fails as a missing one would on Android. Using a released reference, or releasing one twice,
/// throws. It may be called from several threads, as the real bridge is from Android's interface thread.
/// </summary>
public sealed class HeadlessJavaBridge : IJavaBridge
{
    private readonly Lock _lock = new();
    private readonly List<string> _log = [];
    private readonly List<JavaObject> _released = [];
    private readonly List<JavaProxy> _proxies = [];
    private readonly HashSet<long> _releasedHandles = [];
    private readonly Dictionary<string, Func<object?[], JavaObject>> _constructors = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, string), Func<JavaObject, object?[], object?>> _methods = [];
    private readonly Dictionary<(string, string), Func<JavaObject, object?>> _fields = [];
    private readonly Dictionary<(string, string), Func<object?>> _statics = [];
    private long _nextHandle;

    public bool IsAvailable => true;

    /// <summary>Every request so far, in order.</summary>
    public IReadOnlyList<string> Log
    {
        get { lock (_lock) return [.. _log]; }
    }

    /// <summary>The references released so far, in order.</summary>
    public IReadOnlyList<JavaObject> Released
    {
        get { lock (_lock) return [.. _released]; }
    }

    /// <summary>The proxies handed to Java so far, in order; tests call them as Java would.</summary>
    public IReadOnlyList<JavaProxy> Proxies
    {
        get { lock (_lock) return [.. _proxies]; }
    }

    /// <summary>A fresh reference to an object of <paramref name="className"/>, for scripted answers to return.</summary>
    public JavaObject Object(string className) => new(className, Interlocked.Increment(ref _nextHandle));

    public void OnNew(string className, Func<object?[], JavaObject> construct)
    {
        lock (_lock) _constructors[className] = construct;
    }

    public void OnCall(string className, string method, Func<JavaObject, object?[], object?> answer)
    {
        lock (_lock) _methods[(className, method)] = answer;
    }

    public void OnField(string className, string field, Func<JavaObject, object?> answer)
    {
        lock (_lock) _fields[(className, field)] = answer;
    }

    public void OnStaticField(string className, string field, Func<object?> answer)
    {
        lock (_lock) _statics[(className, field)] = answer;
    }

    public JavaObject NewObject(string className, params object?[] args)
    {
        Func<object?[], JavaObject>? construct;
        lock (_lock)
        {
            Record($"new {className}({Format(args)})", args);
            _constructors.TryGetValue(className, out construct);
        }
        return construct?.Invoke(args) ?? Object(className);
    }

    public JavaObject FindClass(string className)
    {
        lock (_lock) _log.Add($"class {className}");
        return new JavaObject(className, Interlocked.Increment(ref _nextHandle), isClass: true);
    }

    public T Call<T>(JavaObject target, string method, params object?[] args) => (T)Invoke(target, method, args)!;

    public void Call(JavaObject target, string method, params object?[] args) => Invoke(target, method, args);

    public T GetField<T>(JavaObject target, string field)
    {
        Func<JavaObject, object?>? answer;
        lock (_lock)
        {
            CheckLive(target);
            _log.Add($"{target}.{field}");
            _fields.TryGetValue((target.ClassName, field), out answer);
        }
        if (answer is null) throw new JavaException($"java.lang.NoSuchFieldError: {target.ClassName}.{field}");
        return (T)answer(target)!;
    }

    public T GetStaticField<T>(JavaObject javaClass, string field)
    {
        Func<object?>? answer;
        lock (_lock)
        {
            CheckLive(javaClass);
            _log.Add($"static {javaClass.ClassName}.{field}");
            _statics.TryGetValue((javaClass.ClassName, field), out answer);
        }
        if (answer is null) throw new JavaException($"java.lang.NoSuchFieldError: {javaClass.ClassName}.{field}");
        return (T)answer()!;
    }

    public void Release(JavaObject reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        lock (_lock)
        {
            CheckLive(reference);
            _releasedHandles.Add(reference.Handle);
            _released.Add(reference);
            _log.Add($"release {reference}");
        }
    }

    private object? Invoke(JavaObject target, string method, object?[] args)
    {
        Func<JavaObject, object?[], object?>? answer;
        lock (_lock)
        {
            CheckLive(target);
            Record($"{target}.{method}({Format(args)})", args);
            _methods.TryGetValue((target.ClassName, method), out answer);
        }
        if (answer is null) throw new JavaException($"java.lang.NoSuchMethodError: {target.ClassName}.{method}");
        return answer(target, args);
    }

    private void Record(string line, object?[] args)
    {
        foreach (var arg in args)
        {
            if (arg is JavaObject o) CheckLive(o);
            if (arg is JavaProxy p) _proxies.Add(p);
        }
        _log.Add(line);
    }

    private void CheckLive(JavaObject reference)
    {
        if (_releasedHandles.Contains(reference.Handle))
            throw new InvalidOperationException($"{reference} was used after it was released.");
    }

    private static string Format(object?[] args) => string.Join(", ", args.Select(Format));

    private static string Format(object? arg) => arg switch
    {
        null => "null",
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        JavaProxy p => $"proxy {p.InterfaceName}",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? "",
    };
}
