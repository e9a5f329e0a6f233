using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Common;

/// <summary>Switches a text off while its object is out of the camera's view, so thousands of number labels cost nothing off screen.</summary>
public sealed class TextVisibility(Text t) : Component
{
    protected override void OnBecameInvisible() => t.Enabled = false;

    protected override void OnBecameVisible() => t.Enabled = true;
}
