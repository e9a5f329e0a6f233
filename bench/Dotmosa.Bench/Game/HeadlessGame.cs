using System.Numerics;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;
using Dotmosa.SceneSetup;

namespace Dotmosa.Bench.Game;

/// <summary>The real game scene without a window, on a throwaway data directory, for measuring the game's hot paths.</summary>
internal sealed class HeadlessGame : IDisposable
{
    public const float Frame = 1 / 60f;

    private HeadlessGame(string directory, string? picture)
    {
        Directory = directory;
        AppServices services = HeadlessServices.Create(directory, typeof(ImageWorker).Assembly, "Dotmosa.Resources/", "en", DateTime.Now);
        Scene = new Scene(services) { ScreenSize = new Vector2(540, 960) };
        GameSceneBuilder.Build(Scene, new GameOptions(picture));
        Step(4);
    }

    public string Directory { get; }

    public Scene Scene { get; }

    public ImageWorker Worker => Scene.FindObjectOfType<ImageWorker>(includeInactive: true)!;

    public static HeadlessGame Start() => new(NewDirectory(), picture: null);

    /// <summary>A game that opens a random square picture of <paramref name="size"/> cells and <paramref name="colours"/> colours at once.</summary>
    public static HeadlessGame WithPicture(int size, int colours)
    {
        string directory = NewDirectory();
        string path = Path.Combine(directory, "picture.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(RandomPicture(size, colours)));
        return new HeadlessGame(directory, path);
    }

    public static Texture2D RandomPicture(int size, int colours)
    {
        var random = new Random(size);
        var palette = new Color32[colours];
        for (int i = 0; i < colours; i++)
            palette[i] = new Color32((byte)(i * 37 % 256), (byte)(i * 91 % 256), (byte)(i * 173 % 256), 255);
        var texture = new Texture2D(size, size);
        Span<Color32> pixels = texture.Pixels32;
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = palette[random.Next(colours)];
        texture.Apply();
        return texture;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Scene.Step(Frame);
    }

    public void Dispose()
    {
        Scene.Quit();
        System.IO.Directory.Delete(Directory, recursive: true);
    }

    private static string NewDirectory() => System.IO.Directory.CreateTempSubdirectory("dotmosa-bench-").FullName;
}
