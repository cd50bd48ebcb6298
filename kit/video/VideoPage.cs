/*
 * Registers a scene whose builder lays out the camera, canvas, header and footer in code, then
 * hands the two footer texts to a page component. Start makes the player, attaches its callbacks
 * and only then asks for the clip. From there the callbacks drive the status line, while Update
 * looks for the replay tap only when the player is stopped. Skipping happens inside VideoPlay,
 * whose OnEnd reports a skip and a natural end alike.
 */
using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.VideoPlayers;

/// <summary>
/// The gallery's video page: plays the demonstration clip full screen through <see cref="VideoPlay"/>;
/// a tap skips it, and once it has ended another tap plays it again. Errors are shown as they come.
/// </summary>
public sealed class VideoPage : Component
{
    public const string SceneName = "GalleryVideo";
    public const string ClipPath = "Movies/Movie_Demo";

    internal const string PlayingText = "Tap to skip";
    internal const string EndedText = "The clip has ended. Tap to play it again.";
    internal const string LoadingText = "Loading...";
    internal const string FailedText = "Tap to go on";

    private static readonly Color s_ink = Color.White;
    private static readonly Color s_errorInk = Color.FromBytes(255, 150, 140);

    private Text? _status;
    private Text? _error;
    private VideoPlay? _play;
    // A tap plays again only when its press came after the clip stopped (the skipping tap must not).
    private bool _armed;

    internal VideoPlay? Play => _play;
    internal string Status => _status?.Content ?? "";
    internal string ErrorText => _error?.Content ?? "";

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(SceneName, _ => Build());
    }

    private static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromBytes(14, 16, 30);

        var canvas = UiBuilder.Canvas("Video page canvas");
        // Both anchors lie on the top edge, so the height is the 72 alone; the centre pivot at -36
        // puts the bar's top at -36 + 36 = 0, flush with the edge.
        var header = UiBuilder.Rect("Header", canvas.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -36), new Vector2(0, 72));
        UiBuilder.Image(header, Color.Black.WithAlpha(0.35f));
        UiBuilder.Text(UiBuilder.Fill("Title", header.Transform), "Video player", 30, s_ink, style: FontStyle.Bold);

        var footer = UiBuilder.Rect("Footer", canvas.Transform, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 70), new Vector2(0, 120));
        var status = UiBuilder.Text(UiBuilder.Rect("Status", footer.Transform, new Vector2(0, 0.5f), Vector2.One), "", 22, s_ink);
        var error = UiBuilder.Text(UiBuilder.Rect("Error", footer.Transform, Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(-40, 0)), "", 16, s_errorInk);

        var page = new SceneObject("Video page").AddComponent<VideoPage>();
        // Start and the callbacks use both texts without a null check, so they must be set before
        // Start runs.
        page._status = status;
        page._error = error;
    }

    protected override void Start()
    {
        _play = VideoPlay.Create(null);
        _play.OnStarted = () => SetStatus(PlayingText);
        _play.OnEnd = () =>
        {
            // A skip ends the clip on the frame of the release. If this page's Update runs later
            // in that frame, it sees the same release with the player stopped, and the cleared
            // flag stops a replay.
            _armed = false;
            SetStatus(EndedText);
        };
        _play.OnErrorReceived = message =>
        {
            _error!.Content = message;
            SetStatus(FailedText);
        };
        PlayClip();
    }

    protected override void Update()
    {
        if (_play is not { isStopped: true }) return;
        var input = World.Input;
        if (input.PrimaryPressed) _armed = true;
        if (input.PrimaryReleased && _armed) PlayClip();
    }

    /// <summary>
    /// The player lives on an object of its own, outside this one, so it has to be disposed of
    /// here.
    /// </summary>
    protected override void OnDestroy() => _play?.Dispose();

    private void PlayClip()
    {
        // Play can report a refusal before it returns, so the texts are reset first; done
        // afterwards, the reset would wipe that message.
        _armed = false;
        _error!.Content = "";
        SetStatus(LoadingText);
        _play!.Play(ClipPath);
    }

    private void SetStatus(string text) => _status!.Content = text;
}
