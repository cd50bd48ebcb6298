using Engine.Content;
using Engine.Core;

namespace App.Configurations;

/// <summary>
/// Whether the content folder as a whole can serve the game. When it cannot, no stage can be built and
/// stepping on to the next one would only walk the saved progress up: the folder itself must be named.
/// </summary>
public static class ContentCheck
{
    /// <summary>The folder the stage records live in, below the content root.</summary>
    public const string StageFolder = "StageConfigs";

    /// <summary>
    /// What keeps the current world's content folder from serving any stage: it is missing or unreadable,
    /// holds no stage records, or has no usable game record. Null when it can serve stages (a single
    /// stage record may still be broken).
    /// </summary>
    public static string? FindProblem(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.Resources.Root;
        if (root.FindProblem() is { } problem) return Sentence(problem);
        string folder = Path.Combine(root.RootDirectory, StageFolder);
        try
        {
            if (!Directory.Exists(folder) || !Directory.EnumerateFiles(folder, "Stage*.json").Any())
                return $"The content folder {Folder(root)} holds no stage records ({StageFolder}/Stage1.json and on).";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The stage records in {Excerpt.Quote(folder, Excerpt.PathLength)} cannot be read ({IoReason.Of(e)}).";
        }
        try
        {
            world.MakeCurrent();
            GameConfigRepository.Require();
        }
        catch (RecordException e) when (e.Fault == RecordFault.Missing)
        {
            return $"The content folder {Folder(root)} has no usable game record: there is no {GameConfig.ResourcePath}.json.";
        }
        catch (RecordException e)
        {
            return $"The content folder {Folder(root)} has no usable game record. {e.Message}";
        }
        return null;
    }

    private static string Folder(ContentRoot root) => Excerpt.Quote(root.RootDirectory, Excerpt.PathLength);

    private static string Sentence(string clause) => char.ToUpperInvariant(clause[0]) + clause[1..] + ".";
}
