using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>On every picture button: forwards its click, with the button's picture number, to the app flow controller.</summary>
public sealed class ImageParametersScript : Component
{
    public Controls c = null!;
    public int num;

    protected override void Awake() => GameObject.RequireComponent<Button>().Click += OnImagePreviewClicked;

    public void OnImagePreviewClicked() => c.OnImageButtonClicked(num);
}
