using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Video;

namespace Engine.Tests.Video;

/// <summary>
/// A started headless world whose content holds two clip files (their bytes are never read: the
/// headless backend plays what is scripted), a main camera and a video player routed to an audio source.
/// </summary>
internal sealed class VideoWorld : IDisposable
{
    public const string Clip = "Movies/Movie_Test";
    public const string Other = "Movies/Movie_Other";

    private readonly string _root;

    public VideoWorld(HeadlessVideoClip? clip = null, bool withCamera = true)
    {
        _root = Directory.CreateTempSubdirectory("fusiontubes-video-").FullName;
        Content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(Content, "Movies"));
        File.WriteAllBytes(Path.Combine(Content, "Movies", "Movie_Test.webm"), [0x1A, 0x45, 0xDF, 0xA3]);
        File.WriteAllBytes(Path.Combine(Content, "Movies", "Movie_Other.mp4"), [0, 0, 0, 0x18]);
        Host = new HeadlessHost(new WorldOptions { ContentDirectory = Content, DataDirectory = Path.Combine(_root, "data") });
        Sound = new AudioClip("Movie_Test", [], "wav", 5f);
        Host.Video.Script(Clip, clip ?? new HeadlessVideoClip { Length = 1, FrameRate = 10, Sound = Sound });
        Host.Video.Script(Other, new HeadlessVideoClip { Width = 8, Height = 8, Length = 0.5, FrameRate = 20 });
        Host.World.Scenes.Register("Video", _ =>
        {
            if (withCamera)
            {
                var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
                Camera = cam.AddComponent<Camera>();
            }
            var obj = new SceneObject("Movie");
            Source = obj.AddComponent<AudioSource>();
            Player = obj.AddComponent<VideoPlayer>();
            Player.Url = Clip;
            Player.AudioOutputMode = VideoAudioOutputMode.AudioSource;
            Player.ControlledAudioTrackCount = 1;
            Player.SetTargetAudioSource(0, Source);
            Player.ErrorReceived += (_, message) => Events.Add("error: " + message);
            Player.PrepareCompleted += _ => Events.Add("prepared");
            Player.Started += _ => Events.Add("started");
            Player.LoopPointReached += _ => Events.Add("loop point");
        });
        Host.Start("Video");
        Host.Tick(); // components start
    }

    public HeadlessHost Host { get; }
    public string Content { get; }
    public AudioClip Sound { get; }
    public Camera? Camera { get; private set; }
    public AudioSource Source { get; private set; } = null!;
    public VideoPlayer Player { get; private set; } = null!;
    public List<string> Events { get; } = [];

    public HeadlessVideoStream Stream => Host.Video.Streams[^1];

    /// <summary>The frame index the texture shows, read back from the headless pixel pattern.</summary>
    public int PictureFrame => Player.Texture!.Rgba![0] | (Player.Texture.Rgba[1] << 8);

    /// <summary>The quad this player drew in the last frame, if any.</summary>
    public DrawCommand? Picture()
    {
        foreach (var c in Host.Renderer.LastFrame.Items)
            if (ReferenceEquals(c.Source2, Player)) return c;
        return null;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp clean-up.
        }
    }
}
