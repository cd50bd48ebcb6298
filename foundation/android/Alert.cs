using Engine.Android;
using Engine.Core;

namespace Plinth.Android;

/// <summary>A native Android alert with one button, built and answered on Android's interface thread.</summary>
public static class Alert
{
    private const string BuilderClass = "android.app.AlertDialog$Builder";

    /// <summary>The button's listener: a Java "DialogInterface.OnClickListener" that calls back once per press.</summary>
    public sealed class AlertListener : JavaProxy
    {
        public const string InterfaceClass = "android.content.DialogInterface$OnClickListener";

        private readonly Action? _callback;

        public AlertListener(Action? callback) : base(InterfaceClass) => _callback = callback;

        /// <summary>Android pressed the button (and closes the dialog by itself).</summary>
        public void OnClick(JavaObject? dialog, int value) => _callback?.Invoke();

        public override object? Invoke(string method, object?[] args)
        {
            ArgumentNullException.ThrowIfNull(args);
            if (method != "onClick") throw new JavaException($"{InterfaceClass} has no method \"{method}\".");
            OnClick(args.Length > 0 ? args[0] as JavaObject : null, args.Length > 1 && args[1] is int value ? value : 0);
            return null;
        }
    }

    /// <summary>
    /// Shows the dialog and returns at once, before it is visible. <paramref name="callback"/> runs on
    /// Android's interface thread when the button is pressed, so it must touch only thread-safe state.
    /// </summary>
    public static void Show(string title, string message, string positiveButton, Action? callback)
    {
        var bridge = World.Current.Java;
        var activity = SystemBridge.GetActivity();
        bridge.RunOnUiThread(activity, () => CreateAlert(bridge, activity, title, message, positiveButton, callback));
    }

    // Runs on the interface thread: the bridge is handed in, there is no current world there.
    private static void CreateAlert(IJavaBridge bridge, JavaObject activity, string title, string message, string positiveButton, Action? callback)
    {
        var builder = bridge.NewObject(BuilderClass, activity);
        JavaObject dialog;
        try
        {
            bridge.Call<JavaObject?>(builder, "setTitle", title);
            bridge.Call<JavaObject?>(builder, "setMessage", message);
            bridge.Call<JavaObject?>(builder, "setCancelable", false);
            bridge.Call<JavaObject?>(builder, "setPositiveButton", positiveButton, new AlertListener(callback));
            dialog = SystemBridge.Required(bridge.Call<JavaObject?>(builder, "create"), "create");
        }
        finally
        {
            bridge.Release(builder);
        }
        bridge.Call(dialog, "show");
    }
}
