using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>On the add-photo dialog: each time it opens, the add button is offered and the note is cleared.</summary>
/// <param name="remText">The dialog's own line for why a photo gave no picture.</param>
public sealed class CheckAvailablePhotos(GameObject addButton, Text remText) : Component
{
    /// <summary>The dialog's note, until it next opens.</summary>
    public string Note
    {
        get => remText.Value;
        set => remText.Value = value;
    }

    protected override void OnEnable()
    {
        addButton.SetActive(true);
        remText.Value = "";
    }
}
