using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.SceneGraph;
using Plinth.Sounds;

namespace SoundProbe;

/// <summary>
/// At fixed moments of game time: twenty short beeps as effects, whose starts tell when the output plays
/// what the game starts; then a steady tone stopped through the sound manager's fades, as music with a fade
/// of <see cref="MusicFade"/> seconds, then as an effect with a fade of 5 seconds asked for, which effects
/// always take in a tenth of a second. Then quits. Each stop prints "stop KIND at SECONDS", the moment on the
/// monotonic clock the sound trace uses.
/// </summary>
internal sealed class FadeScript : Component
{
    public const string SceneName = "Fades";
    public const string Tone = "Tone";
    public const string Beep = "Beep";
    public const float MusicFade = 1f;

    // 0.08 s apart: a whole number of frames that changes from one to the next, so that their starts fall
    // on different moments of the output's mixing.
    private const int Beeps = 20;

    private static readonly (float At, Action Step)[] s_steps =
    [
        .. Enumerable.Range(0, Beeps).Select(i => (0.3f + (0.08f * i), (Action)(() => SoundManager.Instance.Play(SoundKind.Se, Beep)))),
        (2.0f, () => SoundManager.Instance.Play(SoundKind.Bgm, Tone, SoundManager.LoopInfinite)),
        (2.5f, () => Stop(SoundKind.Bgm, MusicFade)),
        (4.0f, () => SoundManager.Instance.Play(SoundKind.Se, Tone)),
        (4.3f, () => Stop(SoundKind.Se, 5f)),
    ];

    private const float QuitAt = 4.9f;

    private float _time;
    private int _next;

    public static void Register(World world) => world.Scenes.Register(SceneName, scene =>
    {
        // The manager starts (and reads its master volume) before the first sound, as at the game's boot.
        var manager = SoundManager.Instance;
        new SceneObject("Script").AddComponent<FadeScript>();
        GC.KeepAlive(manager);
    });

    private static void Stop(SoundKind kind, float fadeSeconds)
    {
        double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        SoundManager.Instance.Stop(kind, fadeSeconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stop {kind} at {now:F6}"));
    }

    protected override void Update()
    {
        _time += World.Time.DeltaTime;
        while (_next < s_steps.Length && _time >= s_steps[_next].At) s_steps[_next++].Step();
        if (_time >= QuitAt) World.RequestQuit();
    }
}
