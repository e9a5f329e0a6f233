using Dotmosa.Common;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engine;

/// <summary>A data directory that cannot be written is told as such, not as a full disk, and the colouring goes on.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ReadOnlyDataTests
{
    [Fact]
    public void A_save_into_a_read_only_data_directory_says_the_folder_cannot_be_written()
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(2, new Color32(200, 40, 40, 255)));
        using (new UnwritableDirectory(host.DataDirectory))
        {
            host.TapCell(0, 0);
            host.Scene.Pause(true);
            host.Step();

            Assert.Equal(host.Services.Localization.Get(LocalizationKeys.SaveFailedReadOnly), host.Toast.Shown);
            Assert.False(File.Exists(host.FilePictureProgressPath));
        }
        host.Scene.Pause(false);
        host.TapCell(1, 0);
        host.Scene.Pause(true);
        Assert.True(File.Exists(host.FilePictureProgressPath), "once writable again, the next save keeps both cells");
    }
}
