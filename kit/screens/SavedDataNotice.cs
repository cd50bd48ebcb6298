using System.Numerics;
using System.Runtime.CompilerServices;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Storage;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>
/// Tells the player, over the top of the board, that the saved data is in trouble: damaged, unreadable
/// or not saved. It is a card, not a window: it covers no tube, takes no focus and leaves every key
/// and tap to the game; a click on it, or Escape when no window would take the key, puts it away (an
/// input layer that takes Escape alone, drawn beneath the windows).
/// What it says follows the settings store, so a save that fails later brings it back, and one that
/// succeeds again takes the failure away. What the player has put away stays away for the run, across
/// stages.
/// </summary>
public sealed class SavedDataNotice : Component
{
    private const float Width = 500f;
    private const float Height = 108f;

    // Per world: what the player has put away, kept across the scene loads of the run.
    private static readonly ConditionalWeakTable<World, HashSet<SettingsProblem>> s_dismissed = [];

    [Serialized] private SceneObject _card = null!;
    [Serialized] private Text _title = null!;
    [Serialized] private Text _body = null!;
    private SettingsProblem? _shown;

    public bool IsShown => _card.ActiveSelf;

    /// <summary>The title and the text shown, for tests and the log.</summary>
    public string Message => IsShown ? $"{_title.Content}\n{_body.Content}" : "";

    /// <summary>
    /// Builds the notice under the header, below its last row (the deal's ID), hidden until the store has
    /// trouble to tell of. Where it is built among the screens under <paramref name="root"/> decides what it is
    /// drawn over, and so which windows take Escape before it.
    /// </summary>
    public static SavedDataNotice Build(Transform root)
    {
        var holder = UiBuilder.Rect("SavedDataNotice", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -PlayLayout.HeaderHeight), new Vector2(Width, Height), new Vector2(0.5f, 1));
        var card = UiBuilder.Fill("Card", holder.Transform);
        UiBuilder.Image(card, new Color(0.45f, 0.12f, 0.1f, 0.92f), ShapeKind.RoundedRectangle, 0.12f);
        var title = UiBuilder.Text(UiBuilder.Rect("Title", card.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -6), new Vector2(-32, 22), new Vector2(0.5f, 1)),
            "", 18f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        var body = UiBuilder.Text(UiBuilder.Rect("Body", card.Transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0), new Vector2(-32, -50), new Vector2(0.5f, 0.5f)),
            "", 14f, Color.White, TextAnchor.UpperLeft);
        UiBuilder.Text(UiBuilder.Rect("Close", card.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 4), new Vector2(-32, 16), new Vector2(0.5f, 0)),
            "Click or press Escape to close", 12f, Color.White.WithAlpha(0.7f), TextAnchor.MiddleRight);
        // Paths and file names are shown as they are: no tag in them is markup.
        title.RichText = false;
        body.RichText = false;
        body.Wrap = true;
        var notice = holder.SceneObject.AddComponent<SavedDataNotice>();
        (notice._card, notice._title, notice._body) = (card.SceneObject, title, body);
        card.SceneObject.AddComponent<PointerEventTrigger>().Add(PointerEventKind.Click, _ => notice.Dismiss());
        var layer = card.SceneObject.AddComponent<InputLayer>();
        layer.CoversBoard = false;
        layer.Keys = LayerKeys.Escape;
        layer.TakesPointer = false;
        layer.OnEscape = notice.Dismiss;
        card.SceneObject.SetActive(false);
        return notice;
    }

    /// <summary>Puts the notice away for the rest of the run (until the store has other trouble).</summary>
    public void Dismiss()
    {
        if (_shown is not null) s_dismissed.GetOrCreateValue(World).Add(_shown);
        _shown = null;
        _card.SetActive(false);
    }

    protected override void Update()
    {
        var problem = Pending(World);
        if (ReferenceEquals(problem, _shown)) return;
        _shown = problem;
        if (problem is not null)
        {
            (_title.Content, _body.Content) = Describe(problem);
            World.Log.Info($"Shown to the player: {_title.Content} {_body.Content.Replace('\n', ' ')}");
        }
        _card.SetActive(problem is not null);
    }

    /// <summary>The trouble to tell of: a failed save before what opening the file found; null when there is none left to tell.</summary>
    public static SettingsProblem? Pending(World world)
    {
        var dismissed = s_dismissed.GetOrCreateValue(world);
        var settings = world.Settings;
        if (settings.SaveProblem is { } save && !dismissed.Contains(save)) return save;
        if (settings.LoadProblem is { } load && !dismissed.Contains(load)) return load;
        return null;
    }

    /// <summary>A title and a few short lines: what happened, where the file is, what becomes of the progress.</summary>
    public static (string Title, string Body) Describe(SettingsProblem problem)
    {
        string file = Path.GetFileName(problem.FilePath);
        string folder = "Folder: " + Shorten(Path.GetDirectoryName(problem.FilePath) ?? "");
        string copy = problem.CopyPath is { } c ? $" It is kept beside as {Path.GetFileName(c)}." : "";
        const string inMemory = "Your progress is kept in memory until it can be saved.";
        return problem.Kind switch
        {
            SettingsProblemKind.Damaged => ("Saved data was damaged",
                $"{Lost(problem)} The damaged {file} is kept{(problem.CopyPath is { } d ? $" as {Path.GetFileName(d)}" : ", unchanged")}."
                + (problem.CopyPath is null ? $" {inMemory}" : "") + $"\n{folder}"),
            SettingsProblemKind.Unusable => ("Saved data could not be read",
                $"The file {file} cannot be used: {problem.Reason}. The game starts from the beginning.{copy}"
                + (problem.CopyPath is null ? $" {inMemory}" : "") + $"\n{folder}"),
            _ => ("Progress could not be saved",
                $"The file {file} could not be written: {problem.Reason.TrimEnd('.')}. {inMemory}\n{folder}"),
        };
    }

    private static string Lost(SettingsProblem problem) => (problem.LostEntries, problem.PartSkipped) switch
    {
        (0, false) => "Everything could still be read, and the file was written again.",
        (0, true) => "Part of it could not be read and starts over; the rest is kept.",
        (1, _) => "One saved value could not be read and starts over; the rest is kept.",
        (var n, _) => $"{n} saved values could not be read and start over; the rest is kept.",
    };

    // A path has no spaces to wrap at: a long one shows its end, which names the game's folder.
    private static string Shorten(string text) => text.Length <= 60 ? text : "…" + text[^59..];
}
