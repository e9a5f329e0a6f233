using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Android;

/// <summary>The running activity, as the engine's player class publishes it.</summary>
public static class PlayerActivity
{
    /// <summary>Reads the player's static field anew; release the handle when done.</summary>
    /// <exception cref="JavaException">The player class is missing or holds no activity.</exception>
    public static JavaObject Read(IJavaBridge java)
    {
        ArgumentNullException.ThrowIfNull(java);
        using JavaClass player = java.FindClass(JavaNames.GamePlayerClass);
        return player.GetStatic<JavaObject?>(JavaNames.CurrentActivity)
            ?? throw new JavaException("NullPointerException: " + JavaNames.CurrentActivity);
    }
}
