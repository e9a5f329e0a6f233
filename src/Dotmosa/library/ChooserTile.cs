using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>
/// One entry of the photo chooser as it is drawn: a folder sign or the photo's small preview, its name, and the
/// ring of the keyboard's choice. It sits on the tile template, so every copy reads its own parts.
/// </summary>
public sealed class ChooserTile : Component
{
    private Image _picture = null!;
    private GameObject _folderSign = null!;
    private Text _name = null!;
    private GameObject _ring = null!;

    /// <summary>Hands the tile its parts; once, when the template is built.</summary>
    public void Connect(Image picture, GameObject folderSign, Text name, GameObject ring)
    {
        _picture = picture;
        _folderSign = folderSign;
        _name = name;
        _ring = ring;
    }

    public void Show(FolderEntry entry)
    {
        _name.Value = entry.Name;
        _folderSign.SetActive(entry.IsFolder);
        _picture.Texture = null;
    }

    /// <summary>The photo's preview, once it is decoded.</summary>
    public Texture2D? Preview
    {
        get => _picture.Texture;
        set => _picture.Texture = value;
    }

    public bool Chosen
    {
        get => _ring.ActiveSelf;
        set => _ring.SetActive(value);
    }
}
