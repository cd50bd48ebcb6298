using ArtGen.Imaging;
using ArtGen.Pictures;

namespace ArtGen;

/// <summary>One picture the tool writes: its path under the images folder, without the extension, and how to draw it.</summary>
internal sealed record Picture(string Path, Func<Canvas> Draw);

/// <summary>Every picture of the game, in the order they are written.</summary>
internal static class Catalogue
{
    public static IReadOnlyList<Picture> All()
    {
        var pictures = new List<Picture>();
        foreach (var look in BallLook.All()) pictures.Add(new Picture($"Balls/Ball{look.Value}", () => BallPainter.Draw(look)));
        foreach (var piece in Enum.GetValues<TubePiece>())
        {
            pictures.Add(new Picture($"Tubes/Front{piece}", () => TubePainter.Front(piece)));
            pictures.Add(new Picture($"Tubes/Back{piece}", () => TubePainter.Back(piece)));
        }
        pictures.Add(new Picture("Goal/Plate", GoalPainter.Plate));
        pictures.Add(new Picture("Goal/PlateLight", GoalPainter.PlateLight));
        pictures.Add(new Picture("Goal/Padlock", GoalPainter.Padlock));
        pictures.Add(new Picture("Ui/CurtainIndicator", CurtainIndicatorPainter.Draw));
        foreach (int size in IconPainter.Sizes) pictures.Add(new Picture($"Icons/Icon{size}", () => IconPainter.Draw(size)));
        return pictures;
    }

    /// <summary>The PNG file of one picture, byte for byte what the tool writes.</summary>
    public static byte[] Encode(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return picture.Draw().ToPng();
    }
}
