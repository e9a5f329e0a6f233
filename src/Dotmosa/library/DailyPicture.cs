using System.Globalization;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Library;

/// <summary>
/// The picture of a day, chosen from the catalogue by the date alone, so every player has the same one that day: the
/// day's number, mixed, picks a place among all the built-in pictures, and from there the first one the player has
/// not finished yet (the picked one itself when every one is finished).
/// </summary>
public static class DailyPicture
{
    /// <summary>
    /// The day's picture, chosen once a day and kept in the preferences, so that finishing it does not put another in
    /// its place until the next day.
    /// </summary>
    public static PictureId? Kept(DateOnly day, PicturesCollections catalogue, Func<PictureId, bool> isFinished, IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        string dayText = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        string[] kept = (preferences.GetString(StoredNames.DailyChoiceKey) ?? "").Split(' ');
        if (kept.Length == 3 && kept[0] == dayText
            && int.TryParse(kept[1], NumberStyles.None, CultureInfo.InvariantCulture, out int collection) && collection < catalogue.collections.Length
            && int.TryParse(kept[2], NumberStyles.None, CultureInfo.InvariantCulture, out int picture) && picture < catalogue.collections[collection].pictureName.Length)
            return new PictureId(collection, picture);
        PictureId? chosen = For(day, catalogue, isFinished);
        if (chosen is { } id)
            preferences.SetString(StoredNames.DailyChoiceKey, $"{dayText} {StoredNames.Decimal(id.Collection)} {StoredNames.Decimal(id.Picture)}");
        return chosen;
    }

    public static PictureId? For(DateOnly day, PicturesCollections catalogue, Func<PictureId, bool> isFinished)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(isFinished);
        var all = new List<PictureId>();
        for (int k = 0; k < catalogue.collections.Length; k++)
        {
            for (int i = 0; i < catalogue.collections[k].pictureName.Length; i++)
                all.Add(new PictureId(k, i));
        }
        if (all.Count == 0)
            return null;
        int start = (int)(Mix((uint)day.DayNumber) % (uint)all.Count);
        for (int step = 0; step < all.Count; step++)
        {
            PictureId candidate = all[(start + step) % all.Count];
            if (!isFinished(candidate))
                return candidate;
        }
        return all[start];
    }

    /// <summary>A fixed integer hash (the finaliser of MurmurHash3), so that neighbouring days land far apart.</summary>
    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x85EBCA6B;
        x ^= x >> 13;
        x *= 0xC2B2AE35;
        x ^= x >> 16;
        return x;
    }
}
