using System.Globalization;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>
/// My works: every picture with progress, in two tabs (in progress, finished), most recently coloured first, each
/// tile with its preview and how far it is; a tap continues the picture or opens its finished screen. The tiles are
/// made at once from the progress summary and their previews painted one a frame.
/// </summary>
public sealed class MyWorksScreen : Component
{
    private Controls _controls = null!;
    private PictureLists _lists = null!;
    private GameObject _tileTemplate = null!;
    private Transform _tiles = null!;
    private Image _inProgressTab = null!;
    private Image _finishedTab = null!;
    private Text _note = null!;
    private Color _chosenTab, _otherTab;
    private PictureCatalogue _catalogue = null!;
    private readonly List<GameObject> _shown = [];
    private List<Work> _works = [];
    private Routine? _previews;

    /// <summary>Hands the screen what it works with; once, when the scene is wired.</summary>
    public void Connect(Controls controls, PictureLists lists, GameObject tileTemplate, Transform tiles, Image inProgressTab, Image finishedTab, Text note,
        Color chosenTab, Color otherTab)
    {
        _chosenTab = chosenTab;
        _otherTab = otherTab;
        _controls = controls;
        _lists = lists;
        _tileTemplate = tileTemplate;
        _tiles = tiles;
        _inProgressTab = inProgressTab;
        _finishedTab = finishedTab;
        _note = note;
    }

    /// <summary>Whether the Finished tab is the one shown.</summary>
    public bool ShowsFinished { get; private set; }

    /// <summary>The pictures of the tab shown, in their order.</summary>
    public IReadOnlyList<Work> Shown { get; private set; } = [];

    /// <summary>Reads the works afresh and shows the tab last chosen.</summary>
    public void Refresh(PictureCatalogue catalogue)
    {
        _controls.Store.WaitForWrites();
        _catalogue = catalogue;
        _works = Works.Collect(_lists.Finished, _controls.Store, id => IsListed(catalogue, id));
        ShowTab(ShowsFinished);
    }

    public void OnInProgressTab() => ShowTab(finished: false);

    public void OnFinishedTab() => ShowTab(finished: true);

    protected override void OnDisable()
    {
        _previews?.Stop();
        _previews = null;
    }

    private void ShowTab(bool finished)
    {
        ShowsFinished = finished;
        _inProgressTab.Color = finished ? _otherTab : _chosenTab;
        _finishedTab.Color = finished ? _chosenTab : _otherTab;
        Shown = [.. _works.Where(w => w.Finished == finished)];
        _note.Value = Shown.Count == 0 ? Services.Localization.Get(finished ? LocalizationKeys.WorksNoneFinished : LocalizationKeys.WorksNoneBegun) : "";
        _previews?.Stop();
        foreach (GameObject tile in _shown)
            Scene.Destroy(tile);
        _shown.Clear();
        for (int i = 0; i < Shown.Count; i++)
        {
            Work work = Shown[i];
            GameObject tile = Scene.Instantiate(_tileTemplate, _tiles);
            tile.Name = "Work" + StoredNames.Decimal(i);
            tile.RequireComponent<Button>().Click += () => _controls.OpenWork(work.Id);
            tile.RequireComponent<PictureTile>().ShowProgress(
                string.Format(CultureInfo.InvariantCulture, Services.Localization.Get(LocalizationKeys.ProgressPercent), work.Percent), work.Finished);
            _shown.Add(tile);
        }
        _tiles.LocalPosition = _tiles.LocalPosition with { Y = 0 };
        _previews = StartRoutine(PaintPreviews());
    }

    /// <summary>One preview a frame, so the screen opens at once however many pictures there are.</summary>
    private IEnumerator<Wait> PaintPreviews()
    {
        for (int i = 0; i < Shown.Count; i++)
        {
            yield return Wait.NextFrame;
            _shown[i].RequireComponent<PictureTile>().Preview = _lists.PaintPreview(_catalogue, Shown[i].Id);
        }
    }

    private static bool IsListed(PictureCatalogue catalogue, PictureId id) =>
        id.IsCustom ? id.Picture >= 1
        : !id.IsFromFile && id.Collection >= 0 && id.Collection < catalogue.Collections.collections.Length
            && id.Picture >= 0 && id.Picture < catalogue.Collections.collections[id.Collection].pictureName.Length;
}
