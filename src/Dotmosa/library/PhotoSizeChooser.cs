using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>
/// The add-photo dialog's choice of size: a toggle per grid side and per colour limit, the stored choice switched on
/// whenever the dialog opens, and a switch kept at once for the photos that follow.
/// </summary>
/// <param name="cellToggles">One toggle per <see cref="PhotoSize.CellChoices"/> entry, in that order.</param>
/// <param name="colourToggles">One toggle per <see cref="PhotoSize.ColourChoices"/> entry, in that order.</param>
public sealed class PhotoSizeChooser(Toggle[] cellToggles, Toggle[] colourToggles) : Component
{

    private readonly List<(Toggle Toggle, Action<bool> Handler)> _subscribed = [];

    /// <summary>The size the next photo is made at: the stored choice, or the default for none or one not offered.</summary>
    public static PhotoSize Chosen(IPreferences preferences) => PhotoSize.Of(
        preferences.GetInt(StoredNames.PhotoCellsKey, PhotoSize.Default.Cells),
        preferences.GetInt(StoredNames.PhotoColoursKey, PhotoSize.Default.Colours));

    protected override void OnEnable()
    {
        PhotoSize chosen = Chosen(Services.Preferences);
        Offer(cellToggles, PhotoSize.CellChoices, chosen.Cells, StoredNames.PhotoCellsKey);
        Offer(colourToggles, PhotoSize.ColourChoices, chosen.Colours, StoredNames.PhotoColoursKey);
    }

    protected override void OnDisable()
    {
        foreach ((Toggle toggle, Action<bool> handler) in _subscribed)
            toggle.ValueChanged -= handler;
        _subscribed.Clear();
    }

    private void Offer(Toggle[] toggles, IReadOnlyList<int> choices, int chosen, string key)
    {
        for (int i = 0; i < toggles.Length; i++)
        {
            int choice = choices[i];
            toggles[i].SetIsOnWithoutNotify(choice == chosen);
            Action<bool> handler = isOn =>
            {
                if (isOn)
                    Services.Preferences.SetInt(key, choice);
            };
            toggles[i].ValueChanged += handler;
            _subscribed.Add((toggles[i], handler));
        }
    }
}
