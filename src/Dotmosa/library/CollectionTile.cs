using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>
/// A collection card's parts as the list reads them: its cover, its title, the new-picture badge and its finished
/// pictures out of all. It sits on the card template, so every copy reads its own.
/// </summary>
public sealed class CollectionTile : Component
{
    private Image _cover = null!;
    private Text _title = null!;
    private GameObject _badge = null!;
    private GameObject _count = null!;
    private Text _countText = null!;

    /// <summary>Hands the view the card's parts; once, when the template is built.</summary>
    public void Connect(Image cover, Text title, GameObject badge, GameObject count, Text countText)
    {
        _cover = cover;
        _title = title;
        _badge = badge;
        _count = count;
        _countText = countText;
    }

    /// <summary>Shows the card; <paramref name="finishedCount"/> (already formatted) null hides the count.</summary>
    public void Show(Material cover, string title, bool isNew, string? finishedCount)
    {
        _cover.Material = cover;
        _badge.SetActive(isNew);
        ShowTexts(title, finishedCount);
    }

    /// <summary>Only the card's title and count, as when the language changes.</summary>
    public void ShowTexts(string title, string? finishedCount)
    {
        _title.Value = title;
        _count.SetActive(finishedCount is not null);
        _countText.Value = finishedCount ?? "";
    }
}
