/*
 * Setup lays out a one-collection catalogue, its source PNGs and the progress files in the game's
 * data directory, and only then calls Init on the controls. BuildList presses that collection's
 * button and steps one frame, while the ImageMagick benchmark hands the same PNG paths to a single
 * mogrify process. Both reuse what Setup left in the fields, so neither measures the making of the
 * files.
 */
using BenchmarkDotNet.Attributes;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Bench.Game;

/// <summary>
/// Building the picture list of a 24-picture collection of 32 × 32 pictures, half of them with progress, beside
/// ImageMagick making grey previews of the same 24 files in one process.
/// </summary>
[MemoryDiagnoser]
public class PictureListBenchmarks
{
    private const int Pictures = 24;
    private HeadlessGame _game = null!;
    private Controls _controls = null!;
    private readonly List<string> _files = [];
    private string _previews = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start();
        string data = _game.Directory;
        var paths = new List<string>();
        System.IO.Directory.CreateDirectory(Path.Combine(data, "Bench"));
        for (int i = 0; i < Pictures; i++)
        {
            string path = "Bench/p" + i;
            paths.Add(path);
            // RandomPicture seeds its generator with the size, so all 24 files hold the same
            // pixels under different names.
            Texture2D picture = HeadlessGame.RandomPicture(32, 16);
            _files.Add(StoredNames.StoredSourceImage(data, path));
            File.WriteAllBytes(_files[^1], ImageCodec.EncodePng(picture));
            // Even indices get progress, 12 of the 24; the key (0, i) is the picture's place in
            // the catalogue written below.
            if (i % 2 == 0)
                ProgressFile.Save(StoredNames.ProgressFile(data, 0, i), StartedRecord(picture));
        }
        string list = string.Join(",", paths.Select(static p => $"\"{p}\""));
        File.WriteAllText(StoredNames.NumberedCatalogue(data, 1),
            $$"""{"collections":[{"collectionName":"animals","pictureName":[{{list}}],"picturePath":[{{list}}],"isNew":[],"coverNumber":0}],"collectionsQuery":[0,1]}""");
        _game.Scene.Services.Preferences.SetInt(StoredNames.InternetVersionKey, 1);
        _controls = _game.Scene.FindObjectOfType<Controls>()!;
        _controls.Init();
        _previews = System.IO.Directory.CreateDirectory(Path.Combine(data, "previews")).FullName;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void BuildList()
    {
        // Buttons count from one, so 1 opens the catalogue's collection 0.
        _controls.OnCollectionButtonClicked(1);
        _game.Step();
    }

    /// <summary>Each picture in grey at its own size, as the game's previews are, written as PNG.</summary>
    [Benchmark]
    public void ImageMagickGreyPreviews() => ExternalTool.Run(ExternalTool.Mogrify, ["-path", _previews, "-colorspace", "Gray", .. _files]);

    private static ImageInfo StartedRecord(Texture2D picture)
    {
        var record = new ImageInfo(picture.Width);
        var palette = new List<Color32>();
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                ImageCell cell = record.cells[y][x];
                cell.originalColorId = PaletteRule.TryAddColor(palette, picture.GetPixel32(x, y), 10);
                // Cells on every third diagonal are coloured right, 341 of 1024: (1, 2) is, while
                // (1, 0) stays at -1, uncoloured.
                cell.currentColorId = (x + y) % 3 == 0 ? cell.originalColorId : -1;
            }
        }
        // The palette is handed over last because the loop above fills it as new colours turn up.
        record.AddPallette(palette);
        return record;
    }
}
