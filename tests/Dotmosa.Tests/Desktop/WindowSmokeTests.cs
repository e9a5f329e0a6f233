using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Desktop;

/// <summary>The real window under a virtual X server: it opens, draws, takes scripted input and ends cleanly.</summary>
public sealed class WindowSmokeTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("dotmosa-window-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void The_window_draws_the_scene_and_writes_its_last_frame()
    {
        DesktopApp.Result result = Run("--frames", "30", "--screenshot", "shot.png", "--data-dir", "data");

        Assert.True(result.ExitCode == 0, result.Errors);
        Texture2D shot = ReadPng("shot.png");
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Color32[] pixels = shot.GetPixels32();
        Assert.True(pixels.Distinct().Count() >= 50, "The frame has too few colours to show a picture and text.");
        int mostCommon = pixels.GroupBy(p => p).Max(g => g.Count());
        Assert.True(mostCommon < pixels.Length * 0.9, "One colour covers nearly the whole frame.");
    }

    [Fact]
    public void A_script_presses_a_button_by_name_as_a_finger_would()
    {
        File.WriteAllText(Path.Combine(_directory, "press.txt"), """
            frames 5
            screenshot before.png
            # the demo's counting button
            click CountButton
            frames 5
            screenshot after.png
            """);

        DesktopApp.Result result = Run("--script", "press.txt");

        Assert.True(result.ExitCode == 0, result.Errors);
        Color32[] before = ReadPng("before.png").GetPixels32();
        Color32[] after = ReadPng("after.png").GetPixels32();
        Assert.Equal(before.Length, after.Length);
        Assert.NotEqual(before, after);
    }

    [Theory]
    [InlineData("frames 2\njump 3 4\n", "script line 2: unknown step 'jump'")]
    [InlineData("frames 2\nclick NoSuchButton\nframes 2\n", "script line 2: no active object named 'NoSuchButton' is on screen")]
    public void A_script_that_cannot_be_played_ends_the_run_with_the_reason(string script, string reason)
    {
        File.WriteAllText(Path.Combine(_directory, "bad.txt"), script);

        DesktopApp.Result result = Run("--script", "bad.txt");

        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains(reason, result.Errors, StringComparison.Ordinal);
    }

    private DesktopApp.Result Run(params string[] arguments)
    {
        if (xvfb.Failure is not null)
            Assert.Fail(xvfb.Failure);
        return DesktopApp.Run(xvfb.Display!, _directory, arguments);
    }

    private Texture2D ReadPng(string name)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(_directory, name));
        Assert.True(bytes.AsSpan().StartsWith(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }), $"{name} is not a PNG file.");
        return ImageCodec.Decode(bytes);
    }
}
