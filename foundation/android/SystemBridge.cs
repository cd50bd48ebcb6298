using Engine.Android;
using Engine.Core;

namespace Plinth.Android;

/// <summary>
/// The running activity and the application's context, package name and version code, asked of Android
/// afresh on every call. The context is released by the operations that take it for themselves; the
/// activity and the player class reference are not.
/// </summary>
public static class SystemBridge
{
    private static IJavaBridge Bridge => World.Current.Java;

    public static JavaObject GetActivity()
    {
        var bridge = Bridge;
        var player = bridge.FindClass(AndroidPlayer.ClassName);
        return bridge.GetStaticField<JavaObject?>(player, AndroidPlayer.CurrentActivityField)
            ?? throw new JavaException($"{AndroidPlayer.ClassName}.{AndroidPlayer.CurrentActivityField} is null: no activity is running.");
    }

    /// <summary>The application context; the caller releases it.</summary>
    public static JavaObject GetContext() => Required(Bridge.Call<JavaObject?>(GetActivity(), "getApplicationContext"), "getApplicationContext");

    public static string GetPackageName()
    {
        var context = GetContext();
        try
        {
            return Bridge.Call<string>(context, "getPackageName");
        }
        finally
        {
            Bridge.Release(context);
        }
    }

    public static int GetVersionCode()
    {
        var bridge = Bridge;
        var context = GetContext();
        JavaObject? packageManager = null;
        JavaObject? info = null;
        try
        {
            packageManager = Required(bridge.Call<JavaObject?>(context, "getPackageManager"), "getPackageManager");
            info = Required(bridge.Call<JavaObject?>(packageManager, "getPackageInfo", bridge.Call<string>(context, "getPackageName"), 0), "getPackageInfo");
            return bridge.GetField<int>(info, "versionCode");
        }
        finally
        {
            if (info is not null) bridge.Release(info);
            if (packageManager is not null) bridge.Release(packageManager);
            bridge.Release(context);
        }
    }

    internal static JavaObject Required(JavaObject? result, string method) =>
        result ?? throw new JavaException($"\"{method}\" returned null.");
}
