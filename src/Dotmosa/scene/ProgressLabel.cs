using System.Globalization;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.SceneSetup;

/// <summary>
/// The colouring screen's progress: a percentage and a bar that fills with it. It reads the counts the open
/// picture keeps as cells change, and writes the label only when the percentage moves.
/// </summary>
public sealed class ProgressLabel : Component
{
    public ImageWorker worker = null!;
    public Text label = null!;

    /// <summary>The bar's fill, stretched from the left edge to the fraction done.</summary>
    public RectTransform fill = null!;

    /// <summary>The localised text, with {0} for the whole percentage.</summary>
    public string format = "{0}%";

    private PictureProgress? _shown;

    protected override void LateUpdate()
    {
        if (worker.Session is not { } session)
            return;
        PictureProgress progress = session.Progress;
        if (progress == _shown)
            return;
        if (_shown is not { } before || before.Percent != progress.Percent)
            label.Value = string.Format(CultureInfo.InvariantCulture, format, progress.Percent);
        fill.AnchorMax = fill.AnchorMax with { X = progress.Fraction };
        _shown = progress;
    }
}
