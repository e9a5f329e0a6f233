namespace Dotmosa.Common;

/// <summary>
/// Every key the game looks up in the localisation table, besides the catalogue's collection names. Each table
/// (English, German, French, Spanish) holds every one of them.
/// </summary>
public static class LocalizationKeys
{
    public const string Custom = "custom";

    public static string NotificationTitle(int reminder) => "notification_title" + StoredNames.Decimal(reminder);

    public static string NotificationText(int reminder) => "notification_text" + StoredNames.Decimal(reminder);

    public const string SaveFailed = "save_failed";
    public const string ProgressUnreadable = "progress_unreadable";
    public const string CustomUnreadable = "custom_unreadable";
    public const string PhotoUnreadable = "photo_unreadable";
    public const string CustomFull = "custom_full";
}
