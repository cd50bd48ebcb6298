/*
 * Boots the game with a known token and SDK key, then searches what it wrote and drew for pieces
 * of either. One test runs headless in this process and can look at the frame, the log entries and
 * the redirected standard error; the other starts the game as a separate process and reads its
 * output and log file. Both copy the content to a temporary folder, write the token into its
 * SystemConfig record and pass the key through the environment variable. Each also checks that the
 * secrets were really used, since a boot that ignored them would hide them trivially.
 */
using App.BootScene.Controllers;
using App.GameScene.Controllers;
using App.Libs.Ads;
using App.Tests.Scene;
using App.Tests.Services;
using Engine.Core;
using Engine.Hosting;

namespace App.Tests.Boot;

/// <summary>
/// A boot with a known attribution token and SDK key: neither reaches the log file, standard error or the
/// screen in full, whether the key is taken or refused.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class SecretsTests
{
    private const string Token = "tok3n-Secret-9a8b7c6d5e4f";
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(90);

    // By name, so the runner's list of tests does not print the keys either.
    public static TheoryData<string> Keys => new() { "well-formed", "one short" };

    /// <summary>
    /// The short key is cut from the good one, so its pieces are pieces of the good key as well.
    /// </summary>
    private static string KeyNamed(string name) => name == "well-formed" ? AdsSdkKeyTests.GoodKey : AdsSdkKeyTests.GoodKey[..85]; // refused: its warning must not carry it either

    /// <summary>Pieces long enough to give a secret away; the last four characters may be shown.</summary>
    private static IEnumerable<string> Pieces(string secret)
    {
        // Windows of 12 characters start 6 apart and so overlap by half. The 25-character Token
        // gives windows at 0, 6 and 12; the next would start at 18 and run past the end. A leaked
        // run of 17 of its characters contains a whole window wherever it starts. A secret shorter
        // than 12 gives no pieces, and AssertHidden would pass without checking anything.
        for (int start = 0; start + 12 <= secret.Length; start += 6) yield return secret.Substring(start, 12);
    }

    private static void AssertHidden(string text, string where, params string[] secrets)
    {
        // The failure message shows four characters of the piece, so a failing run does not itself
        // print the secret.
        foreach (var secret in secrets)
            foreach (var piece in Pieces(secret))
                Assert.False(text.Contains(piece, StringComparison.Ordinal), $"a piece of a secret ({piece[..4]}…) is in {where}");
    }

    /// <summary>
    /// Needs the Confs folder, so it runs after the content is copied; the other order would also
    /// make File.Copy throw on the existing record.
    /// </summary>
    private static void WriteSystemConfig(string content) =>
        File.WriteAllText(Path.Combine(content, "Confs", "SystemConfig_Android.json"),
            $$"""{ "AttributionAppToken": "{{Token}}", "PrivacyPolicyTextPath": "Texts/PrivacyPolicy", "TermOfServiceTextPath": "Texts/TermsOfUse", "ContactFormURL": "" }""");

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_headless_boot_keeps_the_token_and_key_out_of_the_log_file_standard_error_and_the_screen(string keyName)
    {
        string key = KeyNamed(keyName);
        // The variable and Console.Error belong to the whole process, so their old values are kept
        // for the finally block. A variable that was unset reads as null, and setting null removes
        // it again.
        string? environmentBefore = Environment.GetEnvironmentVariable(AdsSdkKey.EnvironmentVariable);
        var errorsBefore = Console.Error;
        var errors = new StringWriter();
        string root = Directory.CreateTempSubdirectory("fusion-secrets-").FullName;
        try
        {
            string content = Path.Combine(root, "content");
            CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), content);
            WriteSystemConfig(content);
            Environment.SetEnvironmentVariable(AdsSdkKey.EnvironmentVariable, key);
            // Redirected before the host is made, so anything it prints while being built is
            // captured too.
            Console.SetError(errors);
            string logFile;
            using (var host = new HeadlessHost(new WorldOptions { ContentDirectory = content, DataDirectory = Path.Combine(root, "data"), LogToFile = true, LogToConsole = true }))
            {
                GameSetup.Install(host.World);
                host.Start(BootSceneController.SceneName);
                Assert.True(host.RunUntil(() => host.World.Scenes.Active.Name == GameSceneController.SceneName, 400), "the boot never ended");
                host.RunFrames(60);
                // Asked for before the frame and the log are searched, so whatever the debugger
                // draws or logs falls under the same checks.
                AdsHelper.ShowMediationDebugger();
                host.Tick();

                // They were in use: the token started attribution, and a good key reached the SDK.
                Assert.Equal(Token, Assert.Single(host.Attribution.Starts).AppToken);
                // Covers both cases in one line: the well-formed key has the required length and
                // must be set, the cut one does not and must not be.
                Assert.Equal(key.Length == AdsSdkKey.Length, host.Ads.KeyWasSet);
                AssertHidden(string.Join("\n", host.Renderer.Texts()), "the drawn frame", Token, key);
                AssertHidden(string.Join("\n", host.LogSink.Entries.Select(e => e.Message)), "the log", Token, key);
                logFile = Path.Combine(host.World.DataDirectoryPath, "log.txt");
            }
            // Read once the using block has disposed the host, so lines written during its
            // shutdown are searched as well.
            string log = File.ReadAllText(logFile);
            Assert.Contains("Run Initializer", log, StringComparison.Ordinal);
            AssertHidden(log, "the log file", Token, key);
            // Proves that standard error was captured at all; an empty capture would pass the
            // search below.
            Assert.Contains("Run Initializer", errors.ToString(), StringComparison.Ordinal);
            AssertHidden(errors.ToString(), "standard error", Token, key);
        }
        finally
        {
            Console.SetError(errorsBefore);
            Environment.SetEnvironmentVariable(AdsSdkKey.EnvironmentVariable, environmentBefore);
            Directory.Delete(root, recursive: true);
        }
    }

    [VirtualScreenFact]
    public async Task The_window_s_boot_keeps_the_token_and_key_out_of_its_log_file_and_output()
    {
        Assert.True(VirtualScreen.XvfbRun is not null, "CI installs xvfb-run, but it is not on the PATH");
        string root = Directory.CreateTempSubdirectory("fusion-secrets-window-").FullName;
        try
        {
            string content = Path.Combine(root, "content");
            string data = Path.Combine(root, "data");
            CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), content);
            WriteSystemConfig(content);
            string key = AdsSdkKeyTests.GoodKey;
            using var game = VirtualScreen.StartWith(new Dictionary<string, string> { [AdsSdkKey.EnvironmentVariable] = key },
                "--content", content, "--data-dir", data, "--frames", "120");
            // The game is told to stop after 120 frames, so a status should come well inside the
            // limit. Its output is fetched before the status is asserted, so that a failure can
            // show it.
            int status = await game.WaitAsync(s_limit);
            string output = await game.OutputAsync();
            Assert.True(status == 0, $"the game ended with {status}\n{output}");

            string log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.Contains("Stage 1 begins.", log, StringComparison.Ordinal); // the boot went through to the game
            Assert.DoesNotContain("Attribution is not started", log, StringComparison.Ordinal); // the token was used
            Assert.DoesNotContain("without a key", log, StringComparison.Ordinal); // and so was the key
            AssertHidden(log, "the log file", Token, key);
            AssertHidden(output, "the game's output", Token, key);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        // Makes the target when the source has no subfolders; otherwise it exists by now and this
        // does nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }
}
