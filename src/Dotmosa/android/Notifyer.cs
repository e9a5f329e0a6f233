using System.Globalization;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Android;

/// <summary>
/// The bridge to the closed notification helper, which posts and cancels local reminders on the phone. A failing
/// helper never reaches the caller: it is logged and the result counts as absent. A helper that cannot post
/// reminders on this device at all is logged in one line, once per start. Main thread only.
/// </summary>
public static class Notifyer
{
    public const string LogTag = "DebugTag";
    public const string ErrorPrefix = "NotifyError ";
    private const string Unsupported = "UnsupportedOperationException";
    private const string ActionSuffix = ".NOTIFY";

    /// <summary>Asks the helper to show a notification after <paramref name="afterMillis"/> ms.</summary>
    /// <returns>The helper's identifier for it, or null when the helper failed or gave none.</returns>
    public static string? NotifyMe(AppServices services, long afterMillis, string imageName, string color, string title, string text)
    {
        ArgumentNullException.ThrowIfNull(services);
        try
        {
            IJavaBridge java = services.Java;
            using JavaObject activity = PlayerActivity.Read(java);
            using JavaObject activityClass = activity.Call<JavaObject>(JavaNames.GetClass);
            using JavaObject intent = java.NewObject(JavaNames.IntentClass, activity, activityClass);
            using JavaClass helper = java.FindClass(JavaNames.NotifyHelperClass);
            return helper.CallStatic<string?>(JavaNames.StartAfter, activity, afterMillis.ToString(CultureInfo.InvariantCulture),
                JavaNames.PackageId + ActionSuffix, intent, imageName, color, title, text);
        }
        catch (JavaException e)
        {
            LogFailure(services, e);
            return null;
        }
    }

    /// <summary>Asks the helper to cancel the notification; a failure is only logged.</summary>
    public static void CancelNotify(AppServices services, string notifyId)
    {
        ArgumentNullException.ThrowIfNull(services);
        try
        {
            using JavaObject activity = PlayerActivity.Read(services.Java);
            using JavaClass helper = services.Java.FindClass(JavaNames.NotifyHelperClass);
            helper.CallStatic(JavaNames.Cancel, activity, notifyId);
        }
        catch (JavaException e)
        {
            LogFailure(services, e);
        }
    }

    /// <summary>The whole exception, so the helper's own message comes with its stack trace; a missing service is no fault and says so once.</summary>
    private static void LogFailure(AppServices services, JavaException e)
    {
        if (!e.Message.StartsWith(Unsupported, StringComparison.Ordinal))
        {
            services.Log.Error(LogTag, ErrorPrefix + e);
            return;
        }
        if (Scene.Current?.PerScene<Reported>() is { } reported)
        {
            if (reported.unsupported)
                return;
            reported.unsupported = true;
        }
        services.Log.Error(LogTag, ErrorPrefix + e.Message);
    }

    /// <summary>What this start has already logged.</summary>
    private sealed class Reported
    {
        public bool unsupported;
    }
}
