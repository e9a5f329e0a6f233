using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>
/// A picture tile's parts as the list reads them: the progress preview, the new-picture badge, and how far the
/// picture is (a percentage, or a tick once finished). It sits on the tile template, so every copy reads its own.
/// </summary>
public sealed class PictureTile : Component
{
    private Image _preview = null!;
    private GameObject _badge = null!;
    private GameObject _progress = null!;
    private GameObject _percent = null!;
    private Text _percentText = null!;
    private GameObject _done = null!;

    /// <summary>Hands the view the tile's parts; once, when the template is built.</summary>
    public void Connect(Image preview, GameObject badge, GameObject progress, GameObject percent, Text percentText, GameObject done)
    {
        _preview = preview;
        _badge = badge;
        _progress = progress;
        _percent = percent;
        _percentText = percentText;
        _done = done;
    }

    public Material? Preview
    {
        get => _preview.Material;
        set => _preview.Material = value;
    }

    public void ShowNew(bool isNew) => _badge.SetActive(isNew);

    /// <summary>No progress shown: a picture never coloured.</summary>
    public void HideProgress() => _progress.SetActive(false);

    /// <summary>Shows <paramref name="percent"/> (already formatted) on a picture still to finish, or the tick on a finished one.</summary>
    public void ShowProgress(string percent, bool finished)
    {
        _progress.SetActive(true);
        _percent.SetActive(!finished);
        _percentText.Value = percent;
        _done.SetActive(finished);
    }
}
