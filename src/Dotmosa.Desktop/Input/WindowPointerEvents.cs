using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dotmosa.Desktop.Input;

/// <summary>
/// The mouse's moves, presses, releases and wheel notches in the order the window library takes them from the
/// system, kept until the next frame reads them. The library itself keeps only each button's state at the
/// frame, so a press and a release that both arrive between two frames (a quick click on a slow frame, or after the
/// idle loop slept) leave no trace there, and a drag made between two frames looks like a click where it ended; of
/// the wheel it keeps only the last notch of a frame, and not where the pointer was. This listens beside the
/// library, on the callbacks of the windowing layer it links in: each is chained to the library's own, which still
/// runs. There is one window, so the events are kept in one place. Where that layer's functions cannot be found
/// (another system, a library built without its symbol table), <see cref="TryListen"/> gives null.
/// </summary>
internal sealed unsafe class WindowPointerEvents : IDisposable
{
    private const string Library = "raylib";
    private const int Pressed = 1;

    private static readonly List<PointerEvent> s_events = [];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_libraryButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> s_libraryCursor;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> s_libraryScroll;
    private static Vector2 s_pointer;

    private readonly nint _window;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setButtonCallback;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setCursorCallback;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setScrollCallback;

    private WindowPointerEvents(nint window, nint setButtonCallback, nint setCursorCallback, nint setScrollCallback)
    {
        _window = window;
        _setButtonCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setButtonCallback;
        _setCursorCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCursorCallback;
        _setScrollCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setScrollCallback;
        s_pointer = Raylib.GetMousePosition();
        s_events.Clear();
        s_libraryButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)
            _setButtonCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        s_libraryCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)
            _setCursorCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        s_libraryScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)
            _setScrollCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
    }

    /// <summary>Starts listening on the open window; null where the windowing layer cannot be reached.</summary>
    public static WindowPointerEvents? TryListen()
    {
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0 || !NativeLibrary.TryLoad(Library, typeof(Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, nameof(Raylib.GetWindowHandle), out nint exported))
            return null;
        nint[]? setters = HiddenFunctions.Find(exported, nameof(Raylib.GetWindowHandle),
            "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback");
        return setters is [nint button, nint cursor, nint scroll] ? new WindowPointerEvents(window, button, cursor, scroll) : null;
    }

    /// <summary>What the mouse did since the last call, oldest first; the list is reused by the next call.</summary>
    public List<PointerEvent> Take(List<PointerEvent> into)
    {
        into.Clear();
        into.AddRange(s_events);
        s_events.Clear();
        return into;
    }

    public void Dispose()
    {
        _setButtonCallback(_window, (nint)s_libraryButton);
        _setCursorCallback(_window, (nint)s_libraryCursor);
        _setScrollCallback(_window, (nint)s_libraryScroll);
        s_events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int modifiers)
    {
        s_events.Add(action == Pressed ? PointerEvent.Pressed((MouseButton)button, s_pointer) : PointerEvent.Released((MouseButton)button, s_pointer));
        if (s_libraryButton != null)
            s_libraryButton(window, button, action, modifiers);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        s_pointer = new Vector2((float)x, (float)y);
        s_events.Add(PointerEvent.Moved(s_pointer));
        if (s_libraryCursor != null)
            s_libraryCursor(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        s_events.Add(PointerEvent.Wheeled((float)y, s_pointer));
        if (s_libraryScroll != null)
            s_libraryScroll(window, x, y);
    }
}
