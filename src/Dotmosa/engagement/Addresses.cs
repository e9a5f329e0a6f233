namespace Dotmosa.Engagement;

/// <summary>
/// The addresses the game reaches, each taken from an environment variable when it is set; an unset one keeps the
/// default of the component that uses it. Only http and https addresses are accepted.
/// </summary>
public sealed record Addresses
{
    public const string RegionVariable = "DOTMOSA_REGION_URL";
    public const string PromotionVersionVariable = "DOTMOSA_PROMOTION_VERSION_URL";
    public const string PromotionListVariable = "DOTMOSA_PROMOTION_LIST_URL";
    public const string PrivacyVariable = "DOTMOSA_PRIVACY_URL";

    /// <summary>The geolocation service of the region check.</summary>
    public string? Region { get; init; }

    /// <summary>The promotion host's version file.</summary>
    public string? PromotionVersion { get; init; }

    /// <summary>The promotion host's list file; the pictures come from the addresses in the list.</summary>
    public string? PromotionList { get; init; }

    /// <summary>The privacy policy page.</summary>
    public string? Privacy { get; init; }

    /// <summary>Reads the four variables through <paramref name="variable"/>; an empty one counts as unset.</summary>
    /// <exception cref="ArgumentException">A variable holds something other than an absolute http or https address.</exception>
    public static Addresses FromEnvironment(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        return new Addresses
        {
            Region = Read(variable, RegionVariable),
            PromotionVersion = Read(variable, PromotionVersionVariable),
            PromotionList = Read(variable, PromotionListVariable),
            Privacy = Read(variable, PrivacyVariable),
        };
    }

    private static string? Read(Func<string, string?> variable, string name)
    {
        string? value = variable(name);
        if (string.IsNullOrEmpty(value))
            return null;
        return IsWebAddress(value) ? value : throw new ArgumentException($"{name} must be an http or https address, not '{value}'");
    }

    /// <summary>Whether the text is an absolute http or https address, the only kind the game fetches or opens.</summary>
    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out Uri? address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);
}
