/*
 * Drives SoundManager through a headless host and reads the outcome from its channels, the host's
 * record of started clips, the log and the reopened settings. Channel 0 carries music, channel 1
 * voice and channels 2 to 7 effects, and many assertions rest on that layout. A test usually
 * registers clips, plays them by kind and name, then runs frames to let clips and fades end.
 * Frames last 0.02 s, so a clip or fade of 0.1 s takes five.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Logging;
using Plinth.Sounds;

namespace Plinth.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>
    /// Asks for the instance on each use because the manager is replaced once its object is
    /// destroyed. A test that compares identities has to keep its own reference.
    /// </summary>
    private static SoundManager Manager => SoundManager.Instance;

    /// <summary>
    /// The index is the position in Channels, which equals the channel's Id.
    /// </summary>
    private static ISoundChannel Channel(int index) => Manager.Channels[index];

    [Fact]
    public void The_instance_is_one_object_named_SoundManager_kept_across_scene_loads_and_renewed_when_destroyed()
    {
        _world.World.Scenes.Register("A", _ => { });
        _world.World.Scenes.Register("B", _ => { });
        Host.Start("A");

        var first = SoundManager.Instance;
        Assert.Same(first, SoundManager.Instance);
        Assert.Equal("SoundManager", first.SceneObject.Name);

        _world.World.Scenes.Load("B");
        Host.Tick();
        // Had the load destroyed the manager, this read would return a new one, so getting the
        // same object shows that it survived.
        Assert.Same(first, SoundManager.Instance);
        Assert.False(first.SceneObject.IsDestroyed);

        first.SceneObject.Destroy();
        Host.Tick();
        Assert.NotSame(first, SoundManager.Instance);
    }

    [Fact]
    public void The_channels_are_eight_audio_sources_on_the_manager_object()
    {
        Assert.Equal(Enumerable.Range(0, 8), Manager.Channels.Select(c => c.Id));

        var sources = new List<AudioSource>();
        Manager.SceneObject.GetComponents(sources);
        Assert.Equal(8, sources.Count);
    }

    [Fact]
    public void Seven_effects_in_one_frame_fill_channels_2_to_7_then_take_channel_2()
    {
        string[] names = ["e0", "e1", "e2", "e3", "e4", "e5", "e6"];
        _world.WithClips(1f, names);
        Host.Tick();

        // No name repeats, no clip ends and all the starts share one time, so neither the
        // same-sound rule nor age can pick a channel for "e6". The tie goes to the lowest, channel
        // 2.
        foreach (var name in names) Manager.Play(SoundKind.Se, name, 0);

        Assert.Equal(["e6", "e1", "e2", "e3", "e4", "e5"], Enumerable.Range(2, 6).Select(i => Channel(i).EntityId));
        Assert.Null(Channel(0).EntityId);
        Assert.Null(Channel(1).EntityId);
        Assert.Equal(names, Host.Audio.PlayedClips);
    }

    // Channel 5 holds the oldest start and channel 6 plays "b3" when all six are busy.
    [Theory]
    [InlineData("b3", 6, new[] { "b0", "b1", "b2", "a3", "b3", "b4" })] // its own channel, though 5 is older
    [InlineData("fresh", 5, new[] { "b0", "b1", "b2", "fresh", "b3", "b4" })] // the oldest start, though 2 is lower
    public void With_every_effect_channel_busy_the_same_sound_wins_over_the_oldest_start(string name, int expected, string[] channelNames)
    {
        _world.WithClips(0.1f, "a0", "a1", "a2", "a4", "a5", "b0", "b1", "b2", "b3", "b4", "fresh").WithClip("a3", 1f);
        Host.Tick();
        foreach (var n in new[] { "a0", "a1", "a2", "a3", "a4", "a5" }) Manager.Play(SoundKind.Se, n);
        Host.RunFrames(6); // all but channel 5 have finished
        // The first round put a0 to a5 on channels 2 to 7. After 0.12 s only the 1 s clip "a3"
        // still sounds, so b0 to b2 take 2 to 4, channel 5 is passed over, and b3 and b4 take 6
        // and 7.
        foreach (var n in new[] { "b0", "b1", "b2", "b3", "b4" }) Manager.Play(SoundKind.Se, n);
        // Moves the clock on, so that a start made after this differs from those of the "b" clips.
        Host.Tick();

        Manager.Play(SoundKind.Se, name);

        Assert.Equal(channelNames, Enumerable.Range(2, 6).Select(i => Channel(i).EntityId));
        // In the "b3" case the names would look the same had the request been ignored; the new
        // start time proves that the channel was restarted.
        Assert.Equal((float)_world.World.Time.Time, Channel(expected).StartTime);
        Assert.Equal(6, Enumerable.Range(2, 6).Count(i => Channel(i).IsPlaying));
    }

    [Theory]
    [InlineData(SoundKind.Se, 5f, 5)] // effects and voice ignore the asked time: 0.1 s
    [InlineData(SoundKind.Voice, 5f, 5)]
    [InlineData(SoundKind.Bgm, 0.5f, 25)]
    public void Stop_fades_to_silence_and_stops_in_the_frame_the_fade_ends(SoundKind kind, float fadeOutSec, int frames)
    {
        _world.WithClip("Loop");
        Host.Tick();
        Manager.Play(kind, "Loop", SoundManager.LoopInfinite);

        Manager.Stop(kind, fadeOutSec);
        Host.RunFrames(frames - 1);
        Assert.True(Manager.IsPlaying(kind));
        // One frame before the end a fade from 1 has 1/5 = 0.2 left for effects and voice, and
        // 1/25 = 0.04 for music. The range admits both and rules out a volume that is untouched or
        // already at zero.
        Assert.InRange(PlayingChannel(kind).Volume, 0.01f, 0.5f);

        Host.Tick();
        Assert.False(Manager.IsPlaying(kind));
        Assert.Equal(0f, PlayingChannel(kind).Volume);
    }

    [Fact]
    public void Stopping_music_without_a_fade_silences_it_at_once_but_leaves_it_running()
    {
        _world.WithClip("Theme");
        Host.Tick();
        Manager.Play(SoundKind.Bgm, "Theme", SoundManager.LoopInfinite);

        // With no time given, music gets a volume of zero at once and no stop. The looping clip
        // therefore goes on unheard and still counts as playing.
        Manager.Stop(SoundKind.Bgm);

        Assert.Equal(0f, Channel(0).Volume);
        Host.RunFrames(100);
        Assert.True(Manager.IsPlaying(SoundKind.Bgm, "Theme"));
    }

    [Fact]
    public void A_fade_started_before_a_scene_load_ends_after_it()
    {
        _world.World.Scenes.Register("A", _ => { });
        _world.World.Scenes.Register("B", _ => { });
        _world.WithClip("Theme");
        Host.Start("A");
        Host.Tick();
        var manager = Manager;
        // Kept from before the load, since Channel(0) goes through the current instance and would
        // show a different channel if the manager had been replaced.
        var music = Channel(0);
        manager.Play(SoundKind.Bgm, "Theme", SoundManager.LoopInfinite);
        // The fade needs ten frames: one runs before the load, and the ten after it cover the
        // rest.
        manager.Stop(SoundKind.Bgm, 0.2f);
        Host.Tick();

        _world.World.Scenes.Load("B");
        Host.RunFrames(10);

        Assert.Same(manager, SoundManager.Instance);
        Assert.Equal(0f, music.Volume);
        Assert.False(music.IsPlaying);
    }

    [Theory]
    [InlineData(SoundKind.Bgm, false, 0.25f)]
    [InlineData(SoundKind.Se, false, 0.5f)]
    [InlineData(SoundKind.Voice, false, 0.75f)]
    [InlineData(SoundKind.Bgm, true, 0f)]
    [InlineData(SoundKind.Se, true, 0f)]
    [InlineData(SoundKind.Voice, true, 0f)]
    public void Play_starts_at_the_saved_volume_of_its_kind(SoundKind kind, bool muted, float expected)
    {
        // The settings are written before the manager is first asked for, so they are in place
        // whenever it loads its volumes.
        var settings = _world.World.Settings;
        settings.SetFloat("MasterVolume.Bgm", 0.25f);
        settings.SetFloat("MasterVolume.Se", 0.5f);
        settings.SetFloat("MasterVolume.Voice", 0.75f);
        settings.SetInt("MasterVolume.Mute", muted ? 1 : 0);
        _world.WithClip("Sound");
        Host.Tick();

        Manager.Play(kind, "Sound");

        var start = Assert.Single(Host.Audio.Played);
        Assert.Equal(expected, start.Volume);
        Assert.True(Manager.IsPlaying(kind, "Sound"));
    }

    [Fact]
    public void Mute_is_saved_at_once_and_applies_from_the_next_start()
    {
        _world.WithClips(1f, "First", "Second");
        Host.Tick();
        Manager.Play(SoundKind.Se, "First");
        int firstVoice = Host.Audio.Played[0].Voice;

        Manager.Mute(true);

        Assert.True(Manager.MasterVolume.Mute);
        Assert.Equal(1, _world.ReopenSettings().GetInt("MasterVolume.Mute"));
        // The voice already sounding keeps its volume of 1, because Mute changes only the level
        // that later requests take up.
        Assert.Equal(1f, Host.Audio.GetVolume(firstVoice));
        Manager.Play(SoundKind.Se, "Second");
        Assert.Equal(0f, Host.Audio.Played[1].Volume);
    }

    [Theory]
    [InlineData(SoundManager.LoopInfinite, true)]
    [InlineData(-7, true)]
    [InlineData(0, false)]
    [InlineData(3, false)] // a positive count plays once
    public void Only_a_negative_loop_count_loops(int loopCount, bool loops)
    {
        _world.WithClip("Fusion", 0.1f);
        Host.Tick();

        Manager.Play(SoundKind.Se, "Fusion", loopCount);
        // Twenty frames are 0.4 s, longer than even three plays of the 0.1 s clip, so only a
        // looping sound can still be playing.
        Host.RunFrames(20);

        Assert.Equal(loops, Assert.Single(Host.Audio.Played).Loop);
        Assert.Equal(loops, Manager.IsPlaying(SoundKind.Se, "Fusion"));
    }

    [Fact]
    public void The_same_music_is_not_restarted_unless_it_is_fading_out()
    {
        _world.WithClips(1f, "Theme", "Other");
        Host.Tick();

        Manager.Play(SoundKind.Bgm, "Theme", SoundManager.LoopInfinite);
        Manager.Play(SoundKind.Bgm, "Theme", SoundManager.LoopInfinite);
        Assert.Single(Host.Audio.Played);

        Manager.Stop(SoundKind.Bgm, 1f);
        // No frame runs between the stop and this request. The fade counts as soon as it is set,
        // so the same name is started again instead of being skipped.
        Manager.Play(SoundKind.Bgm, "Theme", SoundManager.LoopInfinite);
        // A different name needs no fade: it takes over channel 0 while "Theme" is still playing
        // there.
        Manager.Play(SoundKind.Bgm, "Other", SoundManager.LoopInfinite);

        Assert.Equal(["Theme", "Theme", "Other"], Host.Audio.PlayedClips);
        Assert.Equal("Other", Channel(0).EntityId);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("")]
    [InlineData("../Escape")]
    public void A_name_without_a_clip_plays_nothing_and_is_logged_each_time(string name)
    {
        _world.WithClip("Present");
        Host.Tick();
        Manager.Play(SoundKind.Voice, "Present");
        Manager.Mute(true);

        Manager.Play(SoundKind.Voice, name);
        Manager.Play(SoundKind.Voice, name);

        Assert.Single(Host.Audio.Played);
        Assert.Equal(2, Host.LogSink.Entries.Count(e => e is { Level: LogLevel.Info, Message: "Unsupported Source Type" }));
        // The sound already on the channel goes on, at the volume the request set.
        Assert.True(Manager.IsPlaying(SoundKind.Voice, "Present"));
        // Muting alone leaves a running voice as it is, so this zero comes from the failed
        // requests: they set the channel's volume even though they start no clip.
        Assert.Equal(0f, Host.Audio.GetVolume(Host.Audio.Played[0].Voice));
    }

    [Fact]
    public void IsPlaying_by_name_asks_only_the_lowest_channel_that_started_the_name()
    {
        _world.WithClip("Fusion", 0.1f);
        Host.Tick();
        Manager.Play(SoundKind.Se, "Fusion"); // channel 2
        Host.RunFrames(3);
        Manager.Play(SoundKind.Se, "Fusion"); // channel 2 is busy: channel 3
        Host.RunFrames(3); // channel 2 has finished, channel 3 has not

        Assert.True(Manager.IsPlaying(SoundKind.Se));
        // Channel 2 still answers for the name after its clip has ended, and the search does not
        // go on to channel 3. Asking by kind alone takes in channel 3, hence the different answer
        // above.
        Assert.False(Manager.IsPlaying(SoundKind.Se, "Fusion"));
        Assert.False(Manager.IsPlaying(SoundKind.Bgm));
        Assert.False(Manager.IsPlaying(SoundKind.Se, "Select"));
    }

    [Fact]
    public void Ambient_has_no_channel_and_an_unknown_kind_cannot_be_stopped()
    {
        _world.WithClip("Wind");
        Host.Tick();

        Manager.Play(SoundKind.Ambient, "Wind");
        // Ambient is a known kind without a channel, so playing and stopping it do nothing and
        // raise no error, unlike the undefined value 4 below.
        Manager.Stop(SoundKind.Ambient, 1f);

        Assert.Empty(Host.Audio.Played);
        Assert.False(Manager.IsPlaying(SoundKind.Ambient));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Manager.Stop((SoundKind)4));
        Assert.Equal(("kind", (object?)(SoundKind)4), (error.ParamName, error.ActualValue));
    }

    /// <summary>
    /// Gives the channel where a lone sound of the kind starts. For effects that is channel 2,
    /// which holds only while no other effect is playing. It goes by position and not by state, so
    /// a test can still read the volume after the channel has stopped.
    /// </summary>
    private static ISoundChannel PlayingChannel(SoundKind kind) => kind switch
    {
        SoundKind.Bgm => Channel(0),
        SoundKind.Voice => Channel(1),
        _ => Channel(2),
    };
}
