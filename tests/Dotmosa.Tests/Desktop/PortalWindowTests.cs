/*
 * Plays a script in the real game process, which asks a fake portal on a private bus for a photo
 * and gets the URI of a generated one. The bus and the portal must be up before the game starts,
 * since it learns the bus address from its environment. The run ends when the progress file
 * appears, and that file is then loaded to see whether the photo's two colours ended up on the
 * right sides.
 */
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Desktop;

/// <summary>The real window's photo picker with the desktop's file chooser portal played by a fake one on a private bus.</summary>
public sealed class PortalWindowTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("dotmosa-window-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public async Task A_photo_chosen_through_the_portal_becomes_a_picture_in_my_photos()
    {
        // The spaces and the '#' are escaped in the URI, as in My%20Photos%20%231, so the photo is
        // found only if the game decodes it.
        string folder = Directory.CreateDirectory(Path.Combine(_directory, "My Photos #1")).FullName;
        string photo = Path.Combine(folder, "red and blue.png");
        File.WriteAllBytes(photo, ImageCodec.EncodePng(Halves(new Color32(210, 40, 40, 255), new Color32(40, 60, 210, 255))));
        using var bus = new PrivateBus();
        using FakePortal portal = await FakePortal.StartAsync(bus.Address, new PortalScript(0, [new Uri(photo).AbsoluteUri]));
        File.WriteAllText(Path.Combine(_directory, "portal.txt"), """
            frames 5
            click OnNoClicked
            frames 5
            click Collection-1
            wait 0.5
            click Picture0
            wait 0.5
            click OnAddPhotoClicked
            # the portal answers in its own time; the run is ended once the photo is stored
            wait 600
            """);
        // This path is both the signal to end the run and the file examined afterwards.
        string stored = StoredNames.ProgressFile(Path.Combine(_directory, "data"), -1, 1);
        if (xvfb.Failure is not null)
            Assert.Fail(xvfb.Failure);

        DesktopApp.Result result = DesktopApp.Run(xvfb.Display!, _directory, new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address },
            until: () => File.Exists(stored), "--offline", "--script", "portal.txt", "--data-dir", "data");

        Assert.True(result.ExitCode == 0, result.Errors);
        // Single also proves that the one click asked the portal only once.
        Assert.Equal("Choose a photo", Assert.Single(portal.Requests).Title);
        Assert.Empty(DesktopApp.SessionCalls(_directory));
        ImageInfo? picture = ProgressFile.TryLoad(stored, out string? error);
        Assert.True(picture is not null, error);
        // Both cells share the first index, and 16 and 48 lie equally far from 32, one in each
        // half. Only red against blue is compared, so the conversion to a picture may shift the
        // exact colours.
        Color32 left = picture.GetColor(picture.cells[32][16].originalColorId);
        Color32 right = picture.GetColor(picture.cells[32][48].originalColorId);
        Assert.True(left.R > left.B && right.B > right.R, $"the photo's red half and blue half, not {left} and {right}");
    }

    /// <summary>A landscape photo, its left half of one colour and its right half of another.</summary>
    private static Texture2D Halves(Color32 left, Color32 right)
    {
        var photo = new Texture2D(200, 150);
        for (int y = 0; y < photo.Height; y++)
        {
            // With a width of 200, x from 0 to 99 takes the left colour and 100 to 199 the right
            // one.
            for (int x = 0; x < photo.Width; x++)
                photo.SetPixel32(x, y, x < photo.Width / 2 ? left : right);
        }
        return photo;
    }
}
