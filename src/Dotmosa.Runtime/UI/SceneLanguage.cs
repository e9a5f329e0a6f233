using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Runtime.UI;

/// <summary>Changes the language of a running scene at once, without building it again.</summary>
public static class SceneLanguage
{
    /// <summary>
    /// Chooses <paramref name="language"/> (null: the start's) and puts every text of the scene, shown or not, that is
    /// the old language's text of a key into the new language's text of that key. Texts made from a key at run time
    /// take the new language as they are next made.
    /// </summary>
    public static void Switch(Scene scene, string? language)
    {
        ILocalization texts = scene.Services.Localization;
        var keyOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string key in texts.Keys)
            keyOf.TryAdd(texts.Get(key), key);
        texts.Choose(language);
        foreach (Text text in scene.FindObjectsOfType<Text>(includeInactive: true))
        {
            if (keyOf.TryGetValue(text.Value, out string? key))
                text.Value = texts.Get(key);
        }
    }
}
