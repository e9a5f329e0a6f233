using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dotmosa.Desktop.Audio;

/// <summary>
/// Keeps the Linux sound library's own complaints (no card, no default device: a dozen lines) off the terminal,
/// where the player can do nothing with them; the game logs once that it plays silently instead. Where the library
/// is missing there is nothing to keep quiet.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private const string Alsa = "libasound.so.2";

    /// <summary>From here on the library reports its errors to a handler that drops them; safe to call more than once.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            SetErrorHandler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No sound library: the audio device fails without a word from it.
        }
    }

    // The library's handler takes a format and its arguments; this one reads none of them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format) { }

    [LibraryImport(Alsa, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
