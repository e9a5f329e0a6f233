using Dotmosa.Common;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Engine;

/// <summary>Which sound a change of the picture makes, played only while the player has sound on.</summary>
public static class ColouringSounds
{
    public static void Play(AppServices services, string sound)
    {
        if (services.Preferences.GetInt(StoredNames.SoundKey, 1) != 0)
            services.Audio.Play(sound);
    }

    /// <summary>
    /// The sound of cells just coloured (ids y × gridSize + x): the finished picture's, a finished colour's, a wrong
    /// colour's when any of them holds one, else a tap's.
    /// </summary>
    public static string For(PictureSession session, ReadOnlySpan<int> ids)
    {
        if (session.IsFinished)
            return StoredNames.PictureFinishedSound;
        bool wrong = false;
        foreach (int id in ids)
        {
            ImageCell cell = session.Cell(id % session.GridSize, id / session.GridSize);
            if (cell.currentColorId == cell.originalColorId && session.CellsLeft(cell.originalColorId) == 0)
                return StoredNames.ColourFinishedSound;
            wrong |= cell.currentColorId != cell.originalColorId && cell.currentColorId != -1;
        }
        return wrong ? StoredNames.WrongColourSound : StoredNames.TapSound;
    }
}
