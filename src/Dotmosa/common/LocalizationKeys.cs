using Dotmosa.Runtime.Files;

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

    /// <summary>A month's short name, January being 1.</summary>
    public static string Month(int month) => "month" + StoredNames.Decimal(month);

    public const string SaveFailed = "save_failed";
    public const string SaveFailedReadOnly = "save_failed_read_only";
    public const string ExportFailed = "export_failed";
    public const string ExportFailedReadOnly = "export_failed_read_only";

    /// <summary>What to tell when progress could not be saved in <paramref name="directory"/>: that it is read-only, or else most often a full disk.</summary>
    public static string SaveFailedIn(string directory) => ReadOnlyStorage.IsReadOnly(directory) ? SaveFailedReadOnly : SaveFailed;

    /// <summary>What to tell when a picture to share could not be written in <paramref name="directory"/>, as <see cref="SaveFailedIn"/>.</summary>
    public static string ExportFailedIn(string directory) => ReadOnlyStorage.IsReadOnly(directory) ? ExportFailedReadOnly : ExportFailed;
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
    public const string PhotoAdded = "photo_added";
    public const string OwnPictureRefused = "own_picture_refused";

    /// <summary>Takes the name of the --picture file that is not there: {0}.</summary>
    public const string OwnPictureMissing = "own_picture_missing";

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
    public const string Redo = "redo";
    public const string Fill = "fill";

    // The settings screen: its title (also its button's text), the names of its lines and their choices.
    public const string Settings = "settings";
    public const string SettingLanguage = "setting_language";
    public const string SettingSound = "setting_sound";
    public const string SettingKeepRightCells = "setting_keep_right_cells";
    public const string SettingShading = "setting_shading";
    public const string SettingNumberSize = "setting_number_size";
    public const string SettingHighlight = "setting_highlight";
    public const string SettingReminders = "setting_reminders";
    public const string SettingPrivacy = "setting_privacy";
    public const string SettingOn = "setting_on";
    public const string SettingOff = "setting_off";
    public const string LanguageSystem = "language_system";
    public const string SizeSmall = "size_small";
    public const string SizeNormal = "size_normal";
    public const string SizeLarge = "size_large";
    public const string StrengthSoft = "strength_soft";
    public const string StrengthNormal = "strength_normal";
    public const string StrengthStrong = "strength_strong";
    public const string AskAgain = "ask_again";

    /// <summary>A language's own name, by its two-letter code.</summary>
    public static string LanguageName(string code) => "language_" + code;
    public const string Find = "find";
    public const string ColourDone = "colour_done";
    public const string GoodJob = "good_job";
    public const string SavedToGallery = "saved_to_gallery";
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
    public const string RemoveThisPhoto = "remove_this_photo";
    public const string RemovePhotoQuestion = "remove_photo_question";
    public const string ExitQuestion = "exit_question";
    public const string Leave = "leave";
    public const string Stay = "stay";
    public const string Loading = "loading";
    public const string AddPhotoTitle = "add_photo_title";
    public const string AddPhotoHint = "add_photo_hint";
    public const string PhotoCells = "photo_cells";
    public const string PhotoColours = "photo_colours";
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

    // The help overlay: its title, the hint under it, and one row per control, what to press and what it does.
    public const string HelpTitle = "help_title";
    public const string HelpCloseHint = "help_close_hint";

    /// <summary>The help's rows, in order: the key of what to press and the key of what it does.</summary>
    public static readonly (string Input, string Action)[] HelpRows =
    [
        ("help_click", "help_click_does"),
        ("help_wheel", "help_wheel_does"),
        ("help_zoom_keys", "help_zoom_keys_does"),
        ("help_fit", "help_fit_does"),
        ("help_arrows", "help_arrows_does"),
        ("help_right_drag", "help_right_drag_does"),
        ("help_digits", "help_digits_does"),
        ("help_brackets", "help_brackets_does"),
        ("help_find", "help_find_does"),
        ("help_fill", "help_fill_does"),
        ("help_undo", "help_undo_does"),
        ("help_redo", "help_redo_does"),
        ("help_full_screen", "help_full_screen_does"),
        ("help_back", "help_back_does"),
        ("help_help", "help_help_does"),
    ];

    /// <summary>The colouring screen's progress ({0}: whole percent done).</summary>
    public const string ProgressPercent = "progress_percent";

    /// <summary>A collection tile's finished pictures ({0}) out of its pictures ({1}).</summary>
    public const string FinishedOfTotal = "finished_of_total";

    /// <summary>The dialog that shows an address nothing on the desktop could open, its buttons and the note after a copy.</summary>
    public const string LinkTitle = "link_title";
    public const string LinkCopy = "link_copy";
    public const string LinkCopied = "link_copied";
    public const string Close = "close";

    /// <summary>The game's own photo chooser: its title, its places, the Up button and its notes on a folder.</summary>
    public const string ChooserTitle = "chooser_title";
    public const string PlaceHome = "place_home";
    public const string PlacePictures = "place_pictures";
    public const string PlaceDownloads = "place_downloads";
    public const string PlaceDesktop = "place_desktop";
    public const string FolderUp = "folder_up";
    public const string ChooserEmpty = "chooser_empty";
    public const string ChooserUnreadable = "chooser_unreadable";

    /// <summary>My works: its button and title, its two tabs, and what an empty tab says.</summary>
    public const string MyWorks = "my_works";
    public const string WorksInProgress = "works_in_progress";
    public const string WorksFinished = "works_finished";
    public const string WorksNoneBegun = "works_none_begun";
    public const string WorksNoneFinished = "works_none_finished";

    /// <summary>The daily tile: its title with the day of the month ({0}) and the month's short name ({1}), and the streak ({0} days).</summary>
    public const string DailyTitle = "daily_title";
    public const string DailyStreak = "daily_streak";
    public const string DailyReminder = "daily_reminder";
}
