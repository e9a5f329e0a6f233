using System.Globalization;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Widgets;

/// <summary>
/// The colouring screen's progress: a percentage and a bar that fills with it. It reads the counts the open
/// picture keeps as cells change, and writes the label only when the percentage moves.
/// </summary>
/// <param name="fill">The bar's fill, stretched from the left edge to the fraction done.</param>
public sealed class ProgressLabel(ImageWorker worker, Text label, RectTransform fill) : Component
{

    /// <summary>The localisation key of the text, with {0} for the whole percentage.</summary>
    public string formatKey = "";

    private PictureProgress? _shown;

    /// <summary>The language the label is written in, so a change of language writes it again.</summary>
    private string? _language;

    protected override void LateUpdate()
    {
        if (worker.Session is not { } session)
            return;
        PictureProgress progress = session.Progress;
        string language = Services.Localization.Language;
        if (progress == _shown && language == _language)
            return;
        if (_shown is not { } before || before.Percent != progress.Percent || language != _language)
            label.Value = string.Format(CultureInfo.InvariantCulture, Services.Localization.Get(formatKey), progress.Percent);
        fill.AnchorMax = fill.AnchorMax with { X = progress.Fraction };
        _shown = progress;
        _language = language;
    }
}
