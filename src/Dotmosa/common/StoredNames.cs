using System.Globalization;

namespace Dotmosa.Common;

/// <summary>
/// The one index of everything the game keeps between runs or looks up by name: preference keys, files in the app
/// data directory, packed resources, localisation keys and analytics events. Stored files and keys depend on these
/// exact spellings; nothing else in the game writes them out. Localisation keys are listed in <see cref="LocalizationKeys"/>.
/// </summary>
public static partial class StoredNames
{
    // Preference keys.
    public const string NumStartedKey = "numStarted";
    public const string VersionKey = "version";
    public const string InternetVersionKey = "InternetVersion";
    public const string RateKey = "rate";
    public const string RateDateKey = "rateDate";

    /// <summary>Where every photo chooser opens next: the folder the game's own chooser showed last, or that of the photo last added.</summary>
    public const string ChooserFolderKey = "chooserFolder";

    /// <summary>Days in a row the daily picture was finished on its day, and the last such day (yyyy-MM-dd).</summary>
    public const string DailyStreakKey = "dailyStreak";
    public const string DailyDayKey = "dailyDay";

    /// <summary>The daily picture as chosen for its day: "yyyy-MM-dd collection picture".</summary>
    public const string DailyChoiceKey = "dailyChoice";
    public const string ConsentAnswerKey = "result_gdpr";
    public const string ConsentNotNeededKey = "isNotNeedtoShowGPDR";
    public const string AdsVersionKey = "adsVersion";

    /// <summary>1 (the default): a stroke passes over cells already right; 0: it paints every cell it crosses.</summary>
    public const string KeepRightCellsKey = "keepRightCells";

    /// <summary>1: uncoloured cells show a grey as light as their right colour; 0 (the default): one grey.</summary>
    public const string ShadingKey = "shading";

    /// <summary>The number labels' size: 0 small, 1 (the default) normal, 2 large.</summary>
    public const string NumberSizeKey = "numberSize";

    /// <summary>How strongly the cells of the selected colour stand out: 0 soft, 1 (the default) normal, 2 strong.</summary>
    public const string HighlightKey = "highlight";

    /// <summary>1 (the default): the game's sounds play; 0: silent.</summary>
    public const string SoundKey = "sound";

    /// <summary>1 (the default): the three reminders are scheduled at each start; 0: none, and those waiting are cancelled.</summary>
    public const string RemindersKey = "reminders";

    /// <summary>The language the player chose: a two-letter code, or none for the system's.</summary>
    public const string LanguageKey = "language";

    /// <summary>The cells a side and the most colours the next photo is made into, as last chosen in the add-photo dialog.</summary>
    public const string PhotoCellsKey = "photoCells";
    public const string PhotoColoursKey = "photoColours";

    public static string NotificationIdKey(int reminder) => "NOTIFICATION_ID" + Decimal(reminder);

    public static string NotificationDateKey(int reminder) => "NOTIFICATION_DATE" + Decimal(reminder);

    // Files in the app data directory, each the directory followed by the path piece. Collection -1 is "My photos",
    // -2 the pictures opened from a file, numbered by their path.
    public static string ProgressFile(string dataDirectory, int collection, int picture) =>
        dataDirectory + "/image" + Decimal(collection) + "b" + Decimal(picture) + ".txt";

    /// <summary>The collection and picture numbers that a progress file's name carries, or null for any other name.</summary>
    public static (int Collection, int Picture)? TryParseProgressFile(string fileName)
    {
        const string prefix = "image", separator = "b", suffix = ".txt";
        if (!fileName.StartsWith(prefix, StringComparison.Ordinal) || !fileName.EndsWith(suffix, StringComparison.Ordinal))
            return null;
        string numbers = fileName[prefix.Length..^suffix.Length];
        int b = numbers.IndexOf(separator, StringComparison.Ordinal);
        if (b < 0 || !TryParseDecimal(numbers[..b], out int collection) || !TryParseDecimal(numbers[(b + 1)..], out int picture))
            return null;
        return (collection, picture);
    }

    public static string OldProgressImage(string dataDirectory, int collection, int picture) =>
        dataDirectory + "/image" + Decimal(collection) + "a" + Decimal(picture) + ".png";

    public static string ShareImage(string dataDirectory, int collection, int picture) =>
        dataDirectory + "/image" + Decimal(collection) + "a" + Decimal(picture) + "share.png";

    public static string ReplayGif(string dataDirectory, int collection, int picture) =>
        dataDirectory + "/image" + Decimal(collection) + "a" + Decimal(picture) + "gif.gif";

    public static string MarksFile(string dataDirectory) => dataDirectory + "/savedImagesInfo.txt";

    /// <summary>Which progress files, at which size and time of writing, hold a finished picture: a cache for the collection tiles.</summary>
    public static string ProgressSummaryFile(string dataDirectory) => dataDirectory + "/progressSummary.json";

    public static string NumberedCatalogue(string dataDirectory, int number) =>
        dataDirectory + "/Parameters" + Decimal(number) + ".json";

    /// <summary>A source image stored under a picture's path; the caller has checked that the path stays inside the directory.</summary>
    public static string StoredSourceImage(string dataDirectory, string picturePath) => dataDirectory + "/" + picturePath + ".png";

    public static string PromotionList(string dataDirectory, int version) =>
        dataDirectory + "/adJson" + Decimal(version) + ".json";

    public static string PromotionImage(string dataDirectory, int index) =>
        dataDirectory + "/adImage" + Decimal(index) + ".png";

    /// <summary>The preferences store's file, which the host keeps in the app data directory.</summary>
    public const string PreferencesFileName = "preferences.json";

    /// <summary>The window's size and place, which the desktop host keeps in the app data directory.</summary>
    public const string WindowFileName = "window.json";

    /// <summary>A name of a file that the game or its host writes in the app data directory (not the log, which is only appended to).</summary>
    public static bool IsOwnFileName(string name) =>
        name is PreferencesFileName or WindowFileName || OwnFileNames().IsMatch(name);

    [System.Text.RegularExpressions.GeneratedRegex(@"\A(image-?[0-9]+(b[0-9]+\.txt|a[0-9]+(share\.png|gif\.gif))|savedImagesInfo\.txt|progressSummary\.json|adJson[0-9]+\.json|adImage[0-9]+\.png)\z")]
    private static partial System.Text.RegularExpressions.Regex OwnFileNames();

    // Packed resources.
    public const string CatalogueResource = "Parameters";
    public const string CameraResource = "camera";
    public const string AddCustomResource = "addCustom";
    public const string ZembritResource = "Zembrit";
    public const string TapSound = "Sounds/tap.wav";
    public const string WrongColourSound = "Sounds/wrong.wav";
    public const string ColourFinishedSound = "Sounds/colour.wav";
    public const string PictureFinishedSound = "Sounds/finished.wav";

    // Analytics events and their parameters.
    public const string OpenCollectionEvent = "open_collection";
    public const string OpenImageEvent = "open_image";
    public const string ImageCompletedEvent = "image_completed";
    public const string RateUsEvent = "rate_us";
    public const string AdsClickedEvent = "ads_clicked";
    public const string CollectionParameter = "collection";
    public const string ImageParameter = "image";
    public const string CustomParameter = "custom";
    public const string PackageNameParameter = "packageName";

    // Gallery entries.
    public const string GalleryTitle = "Image";

    public static string GalleryDescription(int collection, int picture) =>
        "Collection" + Decimal(collection) + "No" + Decimal(picture);

    /// <summary>Numbers in stored names are plain decimal, minus sign included, whatever the player's locale.</summary>
    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Only the exact form <see cref="Decimal"/> writes: no sign but a leading minus, no spaces, no leading zeros.</summary>
    private static bool TryParseDecimal(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && Decimal(value) == text;
}
