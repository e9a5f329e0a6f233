/*
 * Drives the enlarging of a finished picture, and the overlays and gallery save that follow it,
 * through a hosted game. Most tests paint a small texture, pass it to ExpandTexture with a
 * reference size and an overlay index, and read pixels of the returned picture back. Index 0
 * leaves cells square and index 1 draws discs. The gallery test instead finishes a whole picture
 * and clicks through to the save, with the Java classes registered while the host is being set up.
 * Each test starts its own host and disposes it, so no state passes between them.
 */
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Desktop.JavaStandIns;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services.Java;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engine;

/// <summary>The enlarged finished picture and its overlays.</summary>
public sealed class FinishedPictureTests
{
    private static Texture2D Cells(int size, Color32 colour)
    {
        var texture = new Texture2D(size, size);
        texture.Fill(colour);
        texture.Apply();
        return texture;
    }

    [Theory]
    [InlineData(64, 1024, 16)]
    [InlineData(64, 512, 8)]
    [InlineData(48, 1024, 21)]
    [InlineData(48, 512, 11)]
    [InlineData(40, 1024, 26)]
    public void The_block_size_is_the_reference_size_over_the_width_rounded(int size, int reference, int block)
    {
        using GameHost host = GameHost.Start();
        // The block is a whole number, so the result is seldom exactly the reference size: 1024 /
        // 48 = 21.33 gives 21 and a width of 1008, while 512 / 48 = 10.67 gives 11 and a width of
        // 528.
        EnlargedPicture enlarged = host.FinishedPicture.ExpandTexture(Cells(size, Color32.Black), reference, 0);

        Assert.Equal(block, enlarged.Block);
        Assert.Equal(block, enlarged.Mask.Width);
        Assert.Equal(size * block, enlarged.Texture.Width);
        Assert.All(enlarged.Texture.GetPixels32(), static p => Assert.Equal(255, p.A));
    }

    [Fact]
    public void Transparent_cells_come_out_white_and_a_faded_grey_keeps_its_colour_above_the_edge()
    {
        using GameHost host = GameHost.Start();
        // Four cells, one for each case: fully clear, mostly opaque grey, faint dark and fully
        // opaque. A reference of 4 over a width of 2 makes blocks of 2, so cell (1, 0) starts at
        // pixel (2, 0) and cell (0, 1) at pixel (0, 2).
        var texture = new Texture2D(2, 2);
        texture.SetPixel32(0, 0, Color32.Clear);
        texture.SetPixel32(1, 0, new Color32(150, 150, 150, 200));
        texture.SetPixel32(0, 1, new Color32(20, 20, 20, 100));
        texture.SetPixel32(1, 1, new Color32(10, 200, 30, 255));

        Texture2D enlarged = host.FinishedPicture.ExpandTexture(texture, 4, 0).Texture;

        Assert.Equal(Color32.White, enlarged.GetPixel32(0, 0));
        // The colour survives but the alpha of 200 does not: a kept cell comes out opaque, whereas
        // the cell with alpha 100 above it turns white.
        Assert.Equal(new Color32(150, 150, 150, 255), enlarged.GetPixel32(2, 0));
        Assert.Equal(Color32.White, enlarged.GetPixel32(0, 2));
        Assert.Equal(new Color32(10, 200, 30, 255), enlarged.GetPixel32(3, 3));
        Assert.True(GameSceneBuilder.AlphaEdge < 150);
    }

    [Fact]
    public void A_round_overlay_draws_each_cell_as_a_disc_on_white()
    {
        using GameHost host = GameHost.Start();
        var red = new Color32(220, 20, 20, 255);

        EnlargedPicture enlarged = host.FinishedPicture.ExpandTexture(Cells(4, red), 128, 1);

        // 128 / 4 gives a block of 32. Its centre lies inside the disc and its corner outside, so
        // two pixels are enough to tell a disc from a filled square.
        int s = enlarged.Block;
        Assert.Equal(red, enlarged.Texture.GetPixel32(s / 2, s / 2));
        Assert.Equal(Color32.White, enlarged.Texture.GetPixel32(0, 0));
    }

    /// <summary>
    /// Blocks eight times the packed shape: its outline steps from row to row by at most two pixels around the disc's
    /// sides (drawn from the 32-pixel shape scaled up it jumps by eight), and its edge pixels blend into the white.
    /// </summary>
    [Fact]
    public void A_round_overlay_keeps_a_smooth_outline_at_large_blocks()
    {
        using GameHost host = GameHost.Start();
        var red = new Color32(220, 20, 20, 255);

        EnlargedPicture enlarged = host.FinishedPicture.ExpandTexture(Cells(4, red), 1024, 1);

        int s = enlarged.Block;
        Assert.Equal(256, s);
        // For each row, the first x that is at least half red. Green runs from 20 in the disc to
        // 255 in the white, and 138 is just past the middle. A row with no such pixel yields s,
        // one past the block, so a gap in the disc shows up as a huge jump.
        int[] edge = [.. Enumerable.Range(0, s).Select(y => Enumerable.Range(0, s).FirstOrDefault(x => enlarged.Texture.GetPixel32(x, y).G < 138, s))];
        // Only the middle half of the rows is compared, 64 to 191 for a block of 256. Nearer the
        // top and foot a circle's outline runs almost level, and even a smooth one moves many
        // pixels from row to row.
        for (int y = s / 4; y < (3 * s / 4) - 1; y++)
            Assert.InRange(Math.Abs(edge[y + 1] - edge[y]), 0, 2);
        // A hard-edged disc would hold only greens of 20 and 255 on its middle row; one value in
        // between proves that the edge is blended.
        Assert.Contains(Enumerable.Range(0, s).Select(x => enlarged.Texture.GetPixel32(x, s / 2)), static p => p.G is > 20 and < 255);
        Assert.Equal(red, enlarged.Texture.GetPixel32(s / 2, s / 2));
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(8, 2)]
    [InlineData(12, 3)]
    public void A_block_too_small_for_the_overlay_shape_shows_the_whole_cell(int reference, int block)
    {
        using GameHost host = GameHost.Start();
        var red = new Color32(220, 20, 20, 255);

        EnlargedPicture enlarged = host.FinishedPicture.ExpandTexture(Cells(4, red), reference, 1);

        // Overlay 1 is asked for here too, yet at blocks of 1 to 3 pixels no white may appear, so
        // the check covers every pixel and not just the centres.
        Assert.Equal(block, enlarged.Block);
        Assert.All(enlarged.Texture.GetPixels32(), pixel => Assert.Equal(red, pixel));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gallery_save_shows_one_message_with_the_path_where_the_platform_tells_it(bool tellsPath)
    {
        // The folder is handed over as a function that reads this variable when called, because
        // the data directory is known only once the host exists.
        string pictures = "";
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(4, new Color32(200, 40, 90, 255)), h =>
        {
            pictures = Path.Combine(h.DataDirectory, "Pictures");
            DesktopJavaClasses.RegisterAll(h.Java, h.Scene, "ImagesController", new FakeCommands(), new PicturesFolder(() => pictures), hasUserBus: false);
            // This has to come after RegisterAll, so that the phone's gallery takes the place of
            // the desktop one under the same class name.
            if (!tellsPath)
                h.Java.Register(JavaNames.MediaStoreImagesMediaClass, new PhoneGallery());
        });
        host.FinishPicture();
        host.Click("OnApplyButtonClicked");
        host.Wait(0.5f);

        host.Click("SaveGalleryImage");
        var shown = new List<string?>();
        for (int frame = 0; frame < 300; frame++)
        {
            // Only changes are recorded: a message that stays up for many frames counts once, but
            // one that goes and comes back counts twice and fails the single-message check. The
            // count is tested first because the list starts empty.
            if (shown.Count == 0 || shown[^1] != host.Toast.Shown)
                shown.Add(host.Toast.Shown);
            host.Step();
        }

        string message = Assert.Single(shown, static text => text is not null)!;
        Assert.False(host.IsShown("savedToGalleryPanel"));
        if (!tellsPath)
        {
            Assert.Equal("Saved to your pictures.", message);
            return;
        }
        // The path is whatever follows the first colon and space. A drive letter's colon comes
        // later in the text, so it does not disturb the split.
        string saved = message[message.IndexOf(": ", StringComparison.Ordinal)..][2..];
        Assert.Equal("Saved to your pictures: " + saved, message);
        Assert.Equal(StoredNames.GalleryDescription(host.FilePicture.Collection, host.FilePicture.Picture) + ".png", Path.GetFileName(saved));
        Assert.True(File.Exists(saved));
    }

    /// <summary>A phone's gallery: it stores the picture and answers with a content address only.</summary>
    private sealed class PhoneGallery : JavaStandIn
    {
        /// <summary>
        /// Only the insert is answered here, with an address that is no file path, which is what
        /// leads to the message without one. Other calls go to the base class.
        /// </summary>
        public override object? Call(string method, object?[] args) =>
            method == JavaNames.InsertImage ? "content://media/external/images/media/1" : base.Call(method, args);
    }

    [Fact]
    public void The_overlay_buttons_are_named_by_index_with_the_first_on()
    {
        using GameHost host = GameHost.Start();
        host.FinishedPicture.RemoveOldMasks();
        // A frame runs between removing and creating, since the check below reads all children of
        // the parent and a leftover button would appear as an extra name.
        host.Step();
        host.FinishedPicture.InitializeMasks();

        Transform masks = host.Named("masksParent").Transform;
        Assert.Equal(["0", "1", "2", "3", "4", "5"], masks.Children.Select(static c => c.GameObject.Name));
        Assert.True(masks.GetChild(0).GameObject.RequireComponent<Toggle>().IsOn);
        // Together with the line before, this means that the first toggle is on and the other five
        // are off.
        Assert.Equal(1, masks.Children.Count(static c => c.GameObject.RequireComponent<Toggle>().IsOn));
    }
}
