using Dotmosa.Engine;

// Usage: Dotmosa.SaveLoop TARGET FIRST SECOND. Reads the two progress files FIRST and SECOND, then saves them over
// TARGET in turn for ever; "ready" on standard output says that TARGET has been written once.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Dotmosa.SaveLoop TARGET FIRST SECOND");
    return 2;
}
ImageInfo[] records = [Load(args[1]), Load(args[2])];
ProgressFile.Save(args[0], records[0]);
Console.WriteLine("ready");
for (long i = 1; ; i++)
{
    ProgressFile.Save(args[0], records[i % 2]);
}

static ImageInfo Load(string path) =>
    ProgressFile.TryLoad(path, out string? error) ?? throw new InvalidDataException($"{path}: {error}");
