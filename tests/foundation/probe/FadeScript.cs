using Engine;
using Plinth.Sounds;

namespace SoundProbe;

/// <summary>
/// Plays a steady tone and stops it through the sound manager's fades, at fixed moments of game time:
/// as music, stopped with a fade of <see cref="MusicFade"/> seconds; then as an effect, stopped with a
/// fade of 5 seconds asked for, which effects always take in a tenth of a second. Then quits.
/// </summary>
internal sealed class FadeScript : Component
{
    public const string SceneName = "Fades";
    public const string Tone = "Tone";
    public const float MusicFade = 1f;

    private static readonly (float At, Action Step)[] s_steps =
    [
        (0.5f, () => SoundManager.Instance.Play(SoundKind.Bgm, Tone, SoundManager.LoopInfinite)),
        (1.0f, () => SoundManager.Instance.Stop(SoundKind.Bgm, MusicFade)),
        (2.5f, () => SoundManager.Instance.Play(SoundKind.Se, Tone)),
        (2.8f, () => SoundManager.Instance.Stop(SoundKind.Se, 5f)),
    ];

    private const float QuitAt = 3.4f;

    private float _time;
    private int _next;

    public static void Register(World world) => world.Scenes.Register(SceneName, scene =>
    {
        // The manager starts (and reads its master volume) before the first sound, as at the game's boot.
        var manager = SoundManager.Instance;
        new SceneObject("Script").AddComponent<FadeScript>();
        GC.KeepAlive(manager);
    });

    protected override void Update()
    {
        _time += World.Time.DeltaTime;
        while (_next < s_steps.Length && _time >= s_steps[_next].At) s_steps[_next++].Step();
        if (_time >= QuitAt) World.RequestQuit();
    }
}
