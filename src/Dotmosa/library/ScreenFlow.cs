using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Routines;

namespace Dotmosa.Library;

/// <summary>
/// The app's screens as data: each <see cref="ScreenEntry"/> holds a screen's root objects and what entering and
/// leaving it does, each <see cref="DialogEntry"/> a dialog and the screen it lies over. Going to another screen
/// stops the routines started on the one left, closes its dialogs, hides the roots the next one does not share,
/// shows the next one's roots in their order and runs its entering.
/// <para>
/// To add a screen: give it a value in <see cref="Screen"/> and one <see cref="Add(ScreenEntry)"/> where the scene
/// is wired (its roots, its entering and leaving); then <see cref="GoTo"/> it. A dialog is one
/// <see cref="Add(DialogEntry)"/>, opened with <see cref="Open"/>. Nothing else switches a screen's objects.
/// </para>
/// </summary>
public sealed class ScreenFlow
{
    private readonly Component _host;
    private readonly GameObject _cover;
    private readonly Dictionary<Screen, ScreenEntry> _screens = [];
    private readonly List<DialogEntry> _dialogs = [];
    private readonly List<Routine> _routines = [];
    private ScreenEntry? _current;

    /// <param name="host">The component whose routines the screens' routines are; it must be in the scene when one starts.</param>
    /// <param name="cover">The loading cover, shown over everything while a screen is being made ready.</param>
    public ScreenFlow(Component host, GameObject cover)
    {
        _host = host;
        _cover = cover;
    }

    /// <summary>The screen shown under any dialog.</summary>
    public Screen Current => _current?.Screen ?? throw new InvalidOperationException("The flow has not begun.");

    public void Add(ScreenEntry entry) => _screens.Add(entry.Screen, entry);

    public void Add(DialogEntry entry) => _dialogs.Add(entry);

    /// <summary>The first screen, shown as the scene was built: its roots are already up, and entering it has nothing to do yet.</summary>
    public void Begin(Screen screen) => _current = _screens[screen];

    /// <summary>
    /// Leaves the current screen for <paramref name="screen"/> and uncovers it; going to the screen already shown only
    /// uncovers it. Entering may go on to another screen at once (a picture that cannot open goes back to its list).
    /// </summary>
    public void GoTo(Screen screen)
    {
        ScreenEntry next = _screens[screen];
        ScreenEntry? left = _current;
        if (left == next)
        {
            _cover.SetActive(false);
            return;
        }
        _current = next;
        if (left is not null)
            Leave(left, next);
        foreach (GameObject root in next.Roots)
        {
            root.SetActive(true);
            // Showing a root may already have moved the flow on; the rest of this screen is not wanted then.
            if (_current != next)
                return;
        }
        _cover.SetActive(false);
        next.Entered?.Invoke();
    }

    /// <summary>Runs <paramref name="steps"/> as a routine of the current screen: leaving the screen stops it.</summary>
    public Routine Run(IEnumerator<Wait> steps)
    {
        _routines.RemoveAll(static r => !r.IsRunning);
        Routine routine = _host.StartRoutine(steps);
        _routines.Add(routine);
        return routine;
    }

    /// <summary>Covers the screen while something is being made ready; <see cref="GoTo"/> uncovers it.</summary>
    public void Cover() => _cover.SetActive(true);

    public void Uncover() => _cover.SetActive(false);

    public void Open(GameObject dialog) => Dialog(dialog).Root.SetActive(true);

    public void Close(GameObject dialog) => Dialog(dialog).Root.SetActive(false);

    public bool IsOpen(GameObject dialog) => Dialog(dialog).Root.ActiveSelf;

    /// <summary>Closes the first open dialog that the back key closes over the current screen; false when there is none.</summary>
    public bool CloseTopDialog()
    {
        DialogEntry? top = _dialogs.FirstOrDefault(d => d.ClosedByBack && d.Root.ActiveSelf && (d.Over is null || d.Over == Current));
        top?.Root.SetActive(false);
        return top is not null;
    }

    private void Leave(ScreenEntry left, ScreenEntry next)
    {
        foreach (Routine routine in _routines)
            routine.Stop();
        _routines.Clear();
        foreach (DialogEntry dialog in _dialogs)
        {
            if (dialog.Over == left.Screen)
                dialog.Root.SetActive(false);
        }
        foreach (GameObject root in left.Roots)
        {
            if (!next.Roots.Contains(root))
                root.SetActive(false);
        }
        left.Left?.Invoke();
    }

    private DialogEntry Dialog(GameObject root) =>
        _dialogs.FirstOrDefault(d => d.Root == root) ?? throw new InvalidOperationException(root.Name + " is not a dialog of the flow.");
}
