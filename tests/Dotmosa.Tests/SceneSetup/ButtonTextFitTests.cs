using System.Globalization;
using System.Numerics;
using System.Text;
using Dotmosa.Common;
using Dotmosa.Desktop.Rendering;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;
using SkiaSharp;

namespace Dotmosa.Tests.SceneSetup;

/// <summary>
/// Every label on a control, in every language, as the scene lays it out: measured in the game's own faces by an
/// independent reader, broken by the renderer's layout. The renderer shrinks a label that does not fit, so one that
/// needs more than one step of it reads as out of place beside its neighbours; a button's label wrapped onto two
/// lines reads as two buttons.
/// </summary>
public sealed class ButtonTextFitTests
{
    /// <summary>The renderer's shrinking step, and how far a label may shrink and still look like its neighbours.</summary>
    private const float OneStep = 0.9f;

    private static readonly string s_fonts = Path.Combine(AppContext.BaseDirectory, "Fonts");
    private static readonly SKTypeface s_regular = SKTypeface.FromFile(Path.Combine(s_fonts, "NotoSans-Regular.ttf"));
    private static readonly SKTypeface s_bold = SKTypeface.FromFile(Path.Combine(s_fonts, "NotoSans-Bold.ttf"));
    private static readonly float s_lineHeightPerEm = TrueTypeMetrics.LineHeightPerEm(File.ReadAllBytes(Path.Combine(s_fonts, "NotoSans-Regular.ttf")));

    public static TheoryData<string, int, int> LanguagesAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string language in new[] { "en", "de", "es", "fr" })
        {
            // The smallest window, the default one, and a landscape one.
            data.Add(language, 180, 320);
            data.Add(language, 540, 960);
            data.Add(language, 1280, 720);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndWindows))]
    public void Every_label_on_a_control_fits_it_at_its_size_or_one_step_smaller(string language, int width, int height)
    {
        using GameHost host = GameHost.Start(h => h.Preferences.SetString(StoredNames.LanguageKey, language));
        host.Scene.ScreenSize = new Vector2(width, height);
        host.Step(2);
        var misfits = new List<string>();
        int checkedLabels = 0;

        foreach (Text text in host.Scene.FindObjectsOfType<Text>(includeInactive: true))
        {
            RectTransform rect = text.GameObject.RequireComponent<RectTransform>();
            if (text.Value.Length == 0 || !OnAControl(text.Transform) || rect.Canvas is not { RenderMode: CanvasRenderMode.ScreenSpace } canvas)
                continue;
            checkedLabels++;
            Rect box = rect.ScreenOrWorldRect;
            var layout = new TextLayout();
            if (!FitsAt(layout, text, box, text.FontSize * canvas.ScaleFactor) && !FitsAt(layout, text, box, text.FontSize * canvas.ScaleFactor * OneStep))
                misfits.Add($"{PathOf(text.Transform)} \"{text.Value}\" does not fit {rect.CanvasRect.Width:0} × {rect.CanvasRect.Height:0}: it is {Width(text):0} wide");
            else if (IsButtonLabel(text) && layout.Lines.Count > 1)
                misfits.Add($"{PathOf(text.Transform)} \"{text.Value}\" wraps onto {layout.Lines.Count} lines in {rect.CanvasRect.Width:0}: it is {Width(text):0} wide");
        }

        Assert.True(checkedLabels > 50, $"only {checkedLabels} labels on controls were found");
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    [Theory]
    [MemberData(nameof(LanguagesAndWindows))]
    public void A_message_with_a_files_path_fits_the_toast_breaking_between_folders(string language, int width, int height)
    {
        using GameHost host = GameHost.Start(h => h.Preferences.SetString(StoredNames.LanguageKey, language));
        host.Scene.ScreenSize = new Vector2(width, height);
        const string path = "/home/marie-christine/Pictures/Dotmosa/image-2a2063192673share.png";

        foreach (string key in new[] { LocalizationKeys.GallerySaved, LocalizationKeys.ShareExported })
        {
            host.Toast.Show(string.Format(CultureInfo.InvariantCulture, host.Services.Localization.Get(key), path));
            host.Step();
            Text text = host.Named("Toast").GetComponentInChildren<Text>()!;
            RectTransform rect = text.GameObject.RequireComponent<RectTransform>();
            float em = text.FontSize * rect.Canvas!.ScaleFactor;
            var layout = new TextLayout();

            Assert.True(FitsAt(layout, text, rect.ScreenOrWorldRect, em) || FitsAt(layout, text, rect.ScreenOrWorldRect, em * OneStep),
                $"\"{text.Value}\" does not fit the toast's {rect.CanvasRect.Width:0} × {rect.CanvasRect.Height:0}");
        }
    }

    /// <summary>How wide the text is on one line at its size, in canvas units.</summary>
    private static float Width(Text text)
    {
        using var font = new SKFont(text.Bold ? s_bold : s_regular, text.FontSize);
        return font.MeasureText(text.Value);
    }

    private static bool FitsAt(TextLayout layout, Text text, Rect box, float em)
    {
        using var font = new SKFont(text.Bold ? s_bold : s_regular, em);
        layout.Break(text.Value, box.Width, text.Wrap, codepoint => font.MeasureText(new Rune(codepoint).ToString()));
        return layout.FitsIn(box.Width, box.Height, em * s_lineHeightPerEm);
    }

    private static bool OnAControl(Transform? transform) =>
        transform is not null && (transform.GameObject.GetComponent<Selectable>() is not null || OnAControl(transform.Parent));

    /// <summary>The label of a button itself, not a tile's title or a badge on it.</summary>
    private static bool IsButtonLabel(Text text) => text.GameObject.Name == "Label" && text.Transform.Parent?.GameObject.GetComponent<Button>() is not null;

    private static string PathOf(Transform transform) =>
        transform.Parent is null ? transform.GameObject.Name : PathOf(transform.Parent) + "/" + transform.GameObject.Name;
}
