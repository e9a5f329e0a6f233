/*
 * Builds one toggle per overlay texture and redraws the displayed picture through the chosen one.
 * A toggle switching on reaches ChangeMask, which stores its index in currentMaskNum and starts
 * RefreshImageWithMask to put an enlarged copy of textureWork on the picture object. Sharing and
 * gallery export read the same currentMaskNum, so they follow this choice.
 */
using System.Globalization;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Engine;

public sealed partial class ImageWorker
{
    private const float MaskRedrawDelay = 0.02f;

    /// <summary>Destroys the overlay buttons of the previous opening.</summary>
    public void RemoveOldMasks()
    {
        foreach (Transform child in masksParent.Transform.Children)
            Scene.Destroy(child.GameObject);
    }

    /// <summary>One overlay button per overlay image, named by its index; the first starts on.</summary>
    public void InitializeMasks()
    {
        ToggleGroup group = masksParent.RequireComponent<ToggleGroup>();
        for (int i = 0; i < maskTextures.Length; i++)
        {
            var material = new Material(maskMaterial) { MainTexture = maskTextures[i] };
            GameObject button = Scene.Instantiate(maskTemplate, masksParent.Transform);
            // ChangeMask parses this name back into an index of maskTextures, so it must stay a
            // plain integer.
            button.Name = i.ToString(CultureInfo.InvariantCulture);
            button.Transform.GetChild(0).GameObject.RequireComponent<Image>().Material = material;
            Toggle toggle = button.RequireComponent<Toggle>();
            // Switched on before ValueChanged is hooked up, so building the buttons doesn't call
            // ChangeMask and start a redraw.
            if (i == 0)
                toggle.IsOn = true;
            toggle.ValueChanged += ChangeMask;
            toggle.Group = group;
        }
    }

    /// <summary>Overlay toggles report here; a new choice redraws the finished picture through it.</summary>
    public void ChangeMask(bool isOn)
    {
        if (!isOn)
            return;
        int old = currentMaskNum;
        Toggle? on = masksParent.RequireComponent<ToggleGroup>().FirstActiveToggle();
        currentMaskNum = on is null ? 0 : int.Parse(on.GameObject.Name, CultureInfo.InvariantCulture);
        // Choosing the current overlay again costs no redraw.
        if (currentMaskNum == old)
            return;
        StartRoutine(RefreshImageWithMask());
    }

    public IEnumerator<Wait> RefreshImageWithMask()
    {
        yield return Wait.Seconds(MaskRedrawDelay);
        if (imageForColoring is null)
            yield break;
        // currentMaskNum is read after the wait, so the latest choice is drawn. A 64-cell-wide
        // picture gets 512 / 64 = 8 texels per cell side.
        var material = new Material(quadTemplate.RequireComponent<MeshRenderer>().Material!)
        {
            BlendMode = BlendMode.Alpha,
            MainTexture = ExpandTexture(textureWork, DisplayReferenceSize, currentMaskNum),
        };
        imageForColoring.RequireComponent<MeshRenderer>().Material = material;
    }
}
