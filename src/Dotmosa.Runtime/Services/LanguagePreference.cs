namespace Dotmosa.Runtime.Services;

/// <summary>
/// The languages the player asks for, most wanted first: the command line's choice, then the GNU list in
/// <c>LANGUAGE</c> (colon-separated), then the locale of <c>LC_ALL</c>, <c>LC_MESSAGES</c> and <c>LANG</c>, as
/// gettext programs read them. Locale names ("fr_CA.UTF-8@euro") become culture names ("fr-CA"); "C" and
/// "POSIX" mean English.
/// </summary>
public static class LanguagePreference
{
    private static readonly string[] s_localeVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public static IReadOnlyList<string> FromEnvironment(string? chosen) =>
        From(chosen, Environment.GetEnvironmentVariable);

    public static IReadOnlyList<string> From(string? chosen, Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        var cultures = new List<string>();
        Add(cultures, chosen);
        foreach (string entry in (variable("LANGUAGE") ?? "").Split(':'))
            Add(cultures, entry);
        foreach (string name in s_localeVariables)
            Add(cultures, variable(name));
        return cultures;
    }

    private static void Add(List<string> cultures, string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return;
        string name = locale.Trim();
        int end = name.IndexOfAny(['.', '@']);
        if (end >= 0)
            name = name[..end];
        name = name is "C" or "POSIX" ? "en" : name.Replace('_', '-');
        if (name.Length > 0)
            cultures.Add(name);
    }
}
