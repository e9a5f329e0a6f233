using System.Runtime.InteropServices;

namespace Dotmosa.Desktop.Input;

/// <summary>
/// Counts mouse button presses and releases as the X server reports them, on a connection of its own. The window
/// library keeps only each button's state at the frame, so a click that goes down and up between two frames leaves
/// no trace there; these counts keep it. Raw events (X Input 2.1) are used because any number of clients may
/// listen to them on the root window; they carry no position and come from every window, so the caller counts
/// them only while the pointer is over the game's window. Where there is no X server or no X Input 2.1 (Wayland,
/// another system), <see cref="TryOpen"/> gives null and the states alone are used.
/// </summary>
internal sealed partial class X11RawButtons : IDisposable
{
    public const int Left = 1;
    public const int Middle = 2;
    public const int Right = 3;

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    /// <summary>XEvent is a union of 24 longs.</summary>
    private const int EventSize = 24 * 8;

    private const int CookieExtensionOffset = 32;
    private const int CookieEventTypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawDetailOffset = 56;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly nint _event = Marshal.AllocHGlobal(EventSize);
    private readonly int[] _presses = new int[Right + 1];
    private readonly int[] _releases = new int[Right + 1];

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0)
                return null;
            int major = 2, minor = 1;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || (major, minor).CompareTo((2, 1)) < 0
                || !SelectRawButtons(display))
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static unsafe bool SelectRawButtons(nint display)
    {
        byte* bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = 1 << (RawButtonPress % 8);
        bits[2] = 1 << (RawButtonRelease % 8);
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
        bool selected = XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) == 0;
        XFlush(display);
        return selected;
    }

    /// <summary>Reads what arrived since the last call; <paramref name="counting"/> false drops it (the pointer was elsewhere).</summary>
    public void Read(bool counting)
    {
        Array.Clear(_presses);
        Array.Clear(_releases);
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtensionOffset) != _opcode
                || XGetEventData(_display, _event) == 0)
                continue;
            int type = Marshal.ReadInt32(_event, CookieEventTypeOffset);
            int button = Marshal.ReadInt32(Marshal.ReadIntPtr(_event, CookieDataOffset), RawDetailOffset);
            XFreeEventData(_display, _event);
            if (!counting || button < Left || button > Right)
                continue;
            if (type == RawButtonPress)
                _presses[button]++;
            else if (type == RawButtonRelease)
                _releases[button]++;
        }
    }

    public int Presses(int button) => _presses[button];

    public int Releases(int button) => _releases[button];

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, nint eventBuffer);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, nint cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, nint cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, ref EventMask masks, int count);
}
