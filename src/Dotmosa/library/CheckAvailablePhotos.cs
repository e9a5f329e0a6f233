using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>On the add-photo dialog: each time it opens, the add button is offered and the note is cleared.</summary>
public sealed class CheckAvailablePhotos : Component
{
    public GameObject addButton = null!;
    public Text remText = null!;

    protected override void OnEnable()
    {
        addButton.SetActive(true);
        remText.Value = "";
    }
}
