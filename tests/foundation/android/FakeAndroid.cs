using Engine.Android;

namespace Plinth.Tests.Android;

/// <summary>
/// Scripts the headless Java bridge as a small Android: one activity, a context per request, the package
/// manager, an expansion-file directory, and alert dialogs. Work posted to the interface thread waits until
/// <see cref="RunInterfaceThread"/> runs it on a thread of its own; a shown dialog waits for
/// <see cref="PressButton"/>, which answers from another thread too.
/// </summary>
internal sealed class FakeAndroid
{
    public const string ActivityClass = "android.app.Activity";
    public const string ContextClass = "android.content.Context";
    public const string PackageManagerClass = "android.content.pm.PackageManager";
    public const string PackageInfoClass = "android.content.pm.PackageInfo";
    public const string FileClass = "java.io.File";
    public const string BuilderClass = "android.app.AlertDialog$Builder";
    public const string DialogClass = "android.app.AlertDialog";

    private readonly HeadlessJavaBridge _bridge;
    private readonly Queue<JavaProxy> _interfaceWork = new();

    public FakeAndroid(HeadlessJavaBridge bridge, string obbDirectory, int versionCode = 3, string packageName = "P")
    {
        _bridge = bridge;
        Activity = bridge.Object(ActivityClass);
        bridge.OnStaticField(AndroidPlayer.ClassName, AndroidPlayer.CurrentActivityField, () => Activity);
        bridge.OnCall(ActivityClass, "getApplicationContext", (_, _) => bridge.Object(ContextClass));
        bridge.OnCall(ActivityClass, "runOnUiThread", (_, args) =>
        {
            lock (_interfaceWork) _interfaceWork.Enqueue((JavaProxy)args[0]!);
            return null;
        });
        bridge.OnCall(ContextClass, "getPackageName", (_, _) => packageName);
        bridge.OnCall(ContextClass, "getPackageManager", (_, _) => bridge.Object(PackageManagerClass));
        bridge.OnCall(PackageManagerClass, "getPackageInfo", (_, _) => bridge.Object(PackageInfoClass));
        bridge.OnField(PackageInfoClass, "versionCode", _ => versionCode);
        bridge.OnCall(ContextClass, "getObbDir", (_, _) => bridge.Object(FileClass));
        bridge.OnCall(FileClass, "getCanonicalPath", (_, _) => obbDirectory);

        // Builder methods answer with another reference to the builder, as Java's chaining does.
        bridge.OnNew(BuilderClass, _ => bridge.Object(BuilderClass));
        foreach (var setter in new[] { "setTitle", "setMessage", "setCancelable", "setPositiveButton" })
            bridge.OnCall(BuilderClass, setter, (_, _) => bridge.Object(BuilderClass));
        bridge.OnCall(BuilderClass, "create", (_, _) => bridge.Object(DialogClass));
        bridge.OnCall(DialogClass, "show", (dialog, _) =>
        {
            ShownDialog = dialog;
            ShownOnThread = Environment.CurrentManagedThreadId;
            return null;
        });
    }

    public JavaObject Activity { get; }

    public JavaObject? ShownDialog { get; private set; }

    public int ShownOnThread { get; private set; }

    /// <summary>Makes <paramref name="method"/> of <paramref name="className"/> throw as a failing Java call does.</summary>
    public void Fail(string className, string method) =>
        _bridge.OnCall(className, method, (_, _) => throw new JavaException($"java.lang.SecurityException: {method} refused"));

    public void FailField(string className, string field) =>
        _bridge.OnField(className, field, _ => throw new JavaException($"java.lang.IllegalAccessError: {field}"));

    /// <summary>Runs the work posted to the interface thread on a thread of its own; returns that thread's id.</summary>
    public int RunInterfaceThread()
    {
        int id = 0;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            id = Environment.CurrentManagedThreadId;
            try
            {
                while (true)
                {
                    JavaProxy work;
                    lock (_interfaceWork)
                    {
                        if (_interfaceWork.Count == 0) break;
                        work = _interfaceWork.Dequeue();
                    }
                    work.Invoke("run", []);
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("Interface thread work failed.", failure);
        return id;
    }

    /// <summary>Presses the shown dialog's button from another thread, as Android does.</summary>
    public void PressButton()
    {
        var dialog = ShownDialog ?? throw new InvalidOperationException("No dialog is shown.");
        var listener = _bridge.Proxies.Single(p => p.InterfaceName == "android.content.DialogInterface$OnClickListener");
        var thread = new Thread(() => listener.Invoke("onClick", [dialog, -1]));
        thread.Start();
        thread.Join();
    }
}
