namespace Dotmosa.Runtime.Services;

/// <summary>What the app asks of the device it runs on.</summary>
public interface IPlatform
{
    /// <summary>
    /// Hands the address to the app that handles it (a browser, a store); the app carries on. The task ends with
    /// false when nothing on the device could open it, so the player can be shown the address instead.
    /// </summary>
    Task<bool> OpenUrl(string url);

    /// <summary>Puts the text on the device's clipboard, for the player to paste elsewhere.</summary>
    void CopyToClipboard(string text);

    /// <summary>Asks the host to end the app after the current frame; the app's quit notices still run.</summary>
    void Quit();

    /// <summary>Whether the app runs on a phone rather than in a desktop preview; the Android bridges only work on a device.</summary>
    bool IsDevice { get; }

    /// <summary>Frames per second the host aims for.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Whether <see cref="Quit"/> has been called.</summary>
    bool QuitRequested { get; }
}
