using System.Collections;
using System.Globalization;
using Engine.Android;
using Engine.Core;

namespace Plinth.Android;

/// <summary>
/// Checks at start-up that the application's main expansion file is there, and when it is not, tells the
/// user with an alert and waits for its one button. The check never ends the application: a caller that
/// finds <see cref="CheckObbRequest.IsOk"/> false after the wait does.
/// </summary>
public static class CheckObbService
{
    /// <summary>
    /// The result of one check, and a wait for the frame loop: a routine that yields it (or waits while
    /// <see cref="Pending"/>) goes on at the first frame after the button was pressed.
    /// </summary>
    public sealed class CheckObbRequest : IEnumerator
    {
        public const string Title = "Failed to start.";

        public const string Message =
            "Cannot start the app because the resource file is not found.\n\n" +
            "Please try one of the following methods:\n" +
            "1. Allow access to external storage.\n" +
            "2. Reinstall the app.\n" +
            "   Please make sure you have enough free space and good network connection.";

        public const string QuitButton = "Quit App.";

        // Set on the main thread, cleared on Android's interface thread when the button is pressed.
        private volatile bool _confirming;

        internal CheckObbRequest()
        {
            IsOk = File.Exists(GetObbPathName()); // false for a directory, and when the test itself fails
            if (IsOk) return;
            _confirming = true;
            Alert.Show(Title, Message, QuitButton, () => _confirming = false);
        }

        /// <summary>True while the alert is shown and its button not yet pressed.</summary>
        public bool Pending => _confirming;

        /// <summary>Whether the expansion file exists.</summary>
        public bool IsOk { get; }

        object? IEnumerator.Current => null;

        bool IEnumerator.MoveNext() => Pending;

        void IEnumerator.Reset()
        {
        }
    }

    /// <summary>Runs the check; the request is pending only when the file is missing.</summary>
    public static CheckObbRequest CheckAsync() => new();

    private static string GetObbPathName() => GetObbDir() + "/" + GetObbFilename();

    private static string GetObbDir()
    {
        var bridge = World.Current.Java;
        var context = SystemBridge.GetContext();
        try
        {
            var directory = SystemBridge.Required(bridge.Call<JavaObject?>(context, "getObbDir"), "getObbDir");
            return bridge.Call<string>(directory, "getCanonicalPath");
        }
        finally
        {
            bridge.Release(context);
        }
    }

    private static string GetObbFilename() =>
        string.Format(CultureInfo.InvariantCulture, "main.{0}.{1}.obb", SystemBridge.GetVersionCode(), SystemBridge.GetPackageName());
}
