using Dotmosa.Android;

namespace Dotmosa.Engagement;

/// <summary>Store deep links: the store's address prefix followed by a package identifier.</summary>
public static class StorePage
{
    public const string Prefix = "market://details?id=";

    /// <summary>The page a desktop browser shows for a package identifier.</summary>
    public const string WebPrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>This app's own store page.</summary>
    public const string OwnApp = Prefix + JavaNames.PackageId;
}
