using Dotmosa.Library;
using Dotmosa.Runtime.Core;

namespace Dotmosa.SceneSetup;

public sealed partial class GameSceneBuilder
{
    private GameObject _collectionList = null!;
    private GameObject _pictureList = null!;
    private GameObject _world = null!;
    private GameObject _colouringPanel = null!;
    private GameObject _maskChooser = null!;
    private GameObject _sharingPanel = null!;
    private GameObject _loadingCover = null!;

    /// <summary>
    /// Every screen and dialog of the game, one entry each: a new screen is one more entry here. The colouring
    /// screen's world object comes last among its roots, because showing it opens the chosen picture.
    /// </summary>
    private ScreenFlow BuildScreenFlow()
    {
        var flow = new ScreenFlow(_controls, _loadingCover);
        GameObject numbers = _world.Transform.GetChild(0).GameObject;
        flow.Add(new ScreenEntry(Screen.CollectionList, [_collectionList], _controls.CollectionListShown));
        flow.Add(new ScreenEntry(Screen.PictureList, [_pictureList]));
        flow.Add(new ScreenEntry(Screen.Colouring, [_colouringPanel, numbers, _world], _controls.ColouringShown));
        flow.Add(new ScreenEntry(Screen.Finished, [_maskChooser, _world], _controls.FinishedShown));
        flow.Add(new ScreenEntry(Screen.Sharing, [_sharingPanel, _world], _controls.SharingShown));

        flow.Add(new DialogEntry(_controls.helpPanel, Over: null));
        flow.Add(new DialogEntry(_settingsPanel, Over: null));
        flow.Add(new DialogEntry(_controls.exitWindow, Over: null));
        flow.Add(new DialogEntry(_controls.links.GameObject, Over: null));
        flow.Add(new DialogEntry(_controls.addPhotoDialog, Screen.PictureList));
        flow.Add(new DialogEntry(_controls.selectionPanel, Screen.PictureList));
        flow.Add(new DialogEntry(_controls.customSelectionPanel, Screen.PictureList));
        flow.Add(new DialogEntry(_controls.rateUsPanel, Screen.CollectionList, ClosedByBack: false));
        return flow;
    }
}
