using Dotmosa.Common;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Engine;

/// <summary>
/// Which sound a change of the picture makes, played only while the player has sound on. The setting is read when it
/// changes and when a picture opens, not at every tap.
/// </summary>
public sealed class ColouringSounds(AppServices services)
{
    private bool _on = true;

    /// <summary>Takes the sound setting as it is now.</summary>
    public void ReadSetting() => _on = services.Preferences.GetInt(StoredNames.SoundKey, 1) != 0;

    public void Play(string sound)
    {
        if (_on)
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
