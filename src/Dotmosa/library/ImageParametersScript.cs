using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>On every picture button: forwards its click, with the button's picture number, to the app flow controller.</summary>
public sealed class ImageParametersScript : Component
{
    private Controls c = null!;
    private int num;

    /// <summary>The tile now stands for picture <paramref name="picture"/>; its click goes to <paramref name="controls"/>.</summary>
    public void Show(Controls controls, int picture)
    {
        c = controls;
        num = picture;
    }

    protected override void Awake() => GameObject.RequireComponent<Button>().Click += OnImagePreviewClicked;

    public void OnImagePreviewClicked() => c.OnImageButtonClicked(num);
}
