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
    public const string ExportFailed = "export_failed";
    public const string RemoveFailed = "remove_failed";
    public const string ProgressUnreadable = "progress_unreadable";
    public const string CustomUnreadable = "custom_unreadable";
    /// <summary>The file is not a PNG or JPEG.</summary>
    public const string PhotoUnreadable = "photo_unreadable";
    public const string PhotoTruncated = "photo_truncated";
    public const string PhotoDamaged = "photo_damaged";

    /// <summary>Takes the file's size and the cap, in whole megabytes: {0}, {1}.</summary>
    public const string PhotoTooLarge = "photo_too_large";

    /// <summary>Takes the declared width and height: {0}, {1}.</summary>
    public const string PhotoTooManyPixels = "photo_too_many_pixels";
    public const string PhotoFileUnreadable = "photo_file_unreadable";
    public const string CustomFull = "custom_full";
    public const string PictureMissing = "picture_missing";
    public const string PickerUnavailable = "picker_unavailable";
    public const string PhotoAdded = "photo_added";
    public const string OwnPictureRefused = "own_picture_refused";

    // Where a shared or saved picture went ({0}: its path), and a share that failed ({0}: the file).
    public const string ShareExported = "share_exported";
    public const string GallerySaved = "gallery_saved";
    public const string ShareFailed = "share_failed";

    // Texts of the screens.
    public const string Tagline = "tagline";
    public const string Back = "back";
    public const string New = "new";
    public const string Picker = "picker";
    public const string Undo = "undo";
    public const string Find = "find";
    public const string GoodJob = "good_job";
    public const string SavedToGallery = "saved_to_gallery";
    public const string Ok = "ok";
    public const string ChooseStyle = "choose_style";
    public const string Apply = "apply";
    public const string SharePicture = "share_picture";
    public const string ShareAnimation = "share_animation";
    public const string MakingAnimation = "making_animation";
    public const string SaveToGallery = "save_to_gallery";
    public const string Privacy = "privacy";
    public const string ContinueQuestion = "continue_question";
    public const string Continue = "continue";
    public const string StartOver = "start_over";
    public const string Cancel = "cancel";
    public const string RemovePhoto = "remove_photo";
    public const string ExitQuestion = "exit_question";
    public const string Leave = "leave";
    public const string Stay = "stay";
    public const string Loading = "loading";
    public const string AddPhotoTitle = "add_photo_title";
    public const string AddPhotoHint = "add_photo_hint";
    public const string ChoosePhoto = "choose_photo";
    public const string MoreApps = "more_apps";
    public const string RateQuestion = "rate_question";
    public const string RateLater = "rate_later";
    public const string RateNever = "rate_never";
    public const string RateThanks = "rate_thanks";
    public const string ConsentTitle = "consent_title";
    public const string ConsentQuestion = "consent_question";
    public const string ConsentYes = "consent_yes";
    public const string ConsentNo = "consent_no";
}
