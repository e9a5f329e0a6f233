using Dotmosa.Android;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>"android.os.Build$VERSION": the desktop reports a recent Android, so shares go through the file provider.</summary>
public sealed class BuildVersion : JavaStandIn
{
    public const int SdkLevel = 34;

    public override object? Get(string field) => field == JavaNames.SdkInt ? SdkLevel : base.Get(field);
}
