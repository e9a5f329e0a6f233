/*
 * Gathers the roots of the screens and dialogs in fields and registers them with one ScreenFlow.
 * The build methods fill the fields, and BuildScreenFlow then copies them into entries, so it must
 * run after them: a root assigned later would not reach its entry. Buttons made earlier still
 * work, because their click handlers read _flow only when clicked.
 */
using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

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

    /// <summary>The screen flow, made once every screen is built; buttons built before reach it when clicked.</summary>
    private ScreenFlow _flow = null!;
    private GameObject _selectionDialog = null!;
    private GameObject _customSelectionDialog = null!;
    private GameObject _removePhotoDialog = null!;
    private GameObject _addPhotoDialog = null!;
    private GameObject _exitDialog = null!;
    private GameObject _helpDialog = null!;
    private GameObject _rateUsDialog = null!;
    private LinkDialog _links = null!;
    private Toast _messages = null!;
    private AdsChanger _promotion = null!;
    private Button[] _sharingButtons = [];
    private FilePicture? _directPicture;
    private string? _directPictureRefusal;

    /// <summary>
    /// Every screen and dialog of the game, one entry each: a new screen is one more entry here. The colouring
    /// screen's world object comes last among its roots, because showing it opens the chosen picture.
    /// </summary>
    private ScreenFlow BuildScreenFlow()
    {
        // The field is set before any entry is added, while the loading cover is passed by value
        // and so has to exist already.
        var flow = _flow = new ScreenFlow(_controls, _loadingCover);
        // Relies on BuildWorld parenting the number grid to the world before anything else; a
        // child put ahead of it would be registered here instead.
        GameObject numbers = _world.Transform.GetChild(0).GameObject;
        flow.Add(new ScreenEntry(Screen.CollectionList, [_collectionList], _controls.CollectionListShown));
        flow.Add(new ScreenEntry(Screen.PictureList, [_pictureList]));
        flow.Add(new ScreenEntry(Screen.MyWorks, [_myWorksList], _controls.MyWorksShown));
        // The numbers are a root of this screen alone: Finished and Sharing list the same world
        // without them.
        flow.Add(new ScreenEntry(Screen.Colouring, [_colouringPanel, numbers, _world], _controls.ColouringShown));
        flow.Add(new ScreenEntry(Screen.Finished, [_maskChooser, _world], _controls.FinishedShown));
        flow.Add(new ScreenEntry(Screen.Sharing, [_sharingPanel, _world], _controls.SharingShown));

        // Help opens from the title bars of several screens, and settings from both the collection
        // list and the colouring screen, so neither entry names a single screen.
        flow.Add(new DialogEntry(_helpDialog, Over: null));
        flow.Add(new DialogEntry(_settingsPanel, Over: null));
        flow.Add(new DialogEntry(_exitDialog, Over: null));
        flow.Add(new DialogEntry(_links.GameObject, Over: null));
        flow.Add(new DialogEntry(_removePhotoDialog, Over: null));
        flow.Add(new DialogEntry(_photoChooserDialog, Screen.PictureList));
        flow.Add(new DialogEntry(_addPhotoDialog, Screen.PictureList));
        flow.Add(new DialogEntry(_selectionDialog, Screen.PictureList));
        flow.Add(new DialogEntry(_customSelectionDialog, Screen.PictureList));
        // The one entry that sets ClosedByBack to false.
        flow.Add(new DialogEntry(_rateUsDialog, Screen.CollectionList, ClosedByBack: false));
        return flow;
    }
}
