using System.Text.Json;
using System.Text.Json.Serialization;
using Dotmosa.Common;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Desktop.Hosting;

/// <summary>
/// Where the window was and how large, kept in the data directory between runs. A file that is missing or cannot be
/// read means the default placement; the next run's end writes it anew.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = StoredNames.WindowFileName;

    private const int MaxFileBytes = 4 << 10;

    /// <summary>The kept placement; null for none, and for a file that is refused, which is set aside and logged.</summary>
    public static WindowPlacement? Load(string path, ILog log, IClock clock)
    {
        if (UnreadableFiles.Read(path, MaxFileBytes, log, clock) is not { } bytes)
            return null;
        try
        {
            WindowPlacement? placement = JsonSerializer.Deserialize(bytes, WindowPlacementJson.Default.WindowPlacement);
            if (placement is { Width: > 0, Height: > 0 })
                return placement;
            UnreadableFiles.KeepAside(path, "no size", log, clock);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            UnreadableFiles.KeepAside(path, e.Message, log, clock);
        }
        return null;
    }

    /// <exception cref="IOException">The file cannot be written; the old one is unchanged.</exception>
    public void Save(string path) => AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));

    /// <summary>
    /// The placement moved and shrunk as little as needed to lie wholly on a monitor at (<paramref name="left"/>,
    /// <paramref name="top"/>) of that size, and no smaller than the window's smallest size: a monitor unplugged
    /// since, or a smaller one, must not leave the window out of reach.
    /// </summary>
    public WindowPlacement ClampTo(int left, int top, int monitorWidth, int monitorHeight, int minimumWidth, int minimumHeight)
    {
        int width = Math.Clamp(Width, minimumWidth, Math.Max(minimumWidth, monitorWidth));
        int height = Math.Clamp(Height, minimumHeight, Math.Max(minimumHeight, monitorHeight));
        int x = Math.Clamp(X, left, Math.Max(left, left + monitorWidth - width));
        int y = Math.Clamp(Y, top, Math.Max(top, top + monitorHeight - height));
        return new WindowPlacement(x, y, width, height);
    }
}

/// <summary>The placement's JSON reader and writer, generated at build time: the reflection one learnt the record on the main thread at every start.</summary>
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
