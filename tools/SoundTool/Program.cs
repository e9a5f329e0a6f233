using System.Text;

// Writes the game's four sounds into src/Dotmosa/Resources/Sounds (or the folder given): 16-bit mono PCM WAV at
// 22,050 Hz, each a sum of decaying sine partials. Nothing is random, so a rerun writes the same bytes.
const int Rate = 22050;

string output = args.Length > 0 ? args[0] : Path.Combine(RepositoryRoot(), "src", "Dotmosa", "Resources", "Sounds");
Directory.CreateDirectory(output);

// A light tick for a cell coloured.
Write("tap", Notes((1318.5, 0, 0.07, 0.35)));
// A soft low double knock for a wrong colour.
Write("wrong", Notes((196, 0, 0.09, 0.45), (174.6, 0.09, 0.12, 0.45)));
// A rising three-note chime for a colour finished.
Write("colour", Notes((1046.5, 0, 0.12, 0.3), (1318.5, 0.08, 0.14, 0.3), (1568, 0.16, 0.3, 0.32)));
// A short fanfare for a picture finished.
Write("finished", Notes((523.3, 0, 0.16, 0.3), (659.3, 0.12, 0.16, 0.3), (784, 0.24, 0.16, 0.3), (1046.5, 0.36, 0.6, 0.34),
    (784, 0.36, 0.6, 0.16), (659.3, 0.36, 0.6, 0.12)));

void Write(string name, float[] samples)
{
    string path = Path.Combine(output, name + ".wav");
    File.WriteAllBytes(path, Wav(samples));
    Console.WriteLine($"{path}: {samples.Length / (float)Rate:0.00} s");
}

// Each note: frequency, start and length in seconds, loudness; a 4 ms attack, then an exponential fade to silence
// by its end, with a quieter octave above for a bell-like colour.
static float[] Notes(params (double Frequency, double Start, double Length, double Loudness)[] notes)
{
    double end = notes.Max(static n => n.Start + n.Length);
    var samples = new float[(int)Math.Ceiling(end * Rate)];
    foreach ((double frequency, double start, double length, double loudness) in notes)
    {
        int first = (int)(start * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count && first + i < samples.Length; i++)
        {
            double t = i / (double)Rate;
            double envelope = Math.Min(1, t / 0.004) * Math.Exp(-5 * t / length) * (1 - (t / length));
            double tone = Math.Sin(2 * Math.PI * frequency * t) + (0.3 * Math.Sin(4 * Math.PI * frequency * t));
            samples[first + i] += (float)(loudness * envelope * tone / 1.3);
        }
    }
    return samples;
}

static byte[] Wav(float[] samples)
{
    using var stream = new MemoryStream();
    using var writer = new BinaryWriter(stream, Encoding.ASCII);
    int dataBytes = samples.Length * 2;
    writer.Write("RIFF"u8);
    writer.Write(36 + dataBytes);
    writer.Write("WAVE"u8);
    writer.Write("fmt "u8);
    writer.Write(16);
    writer.Write((short)1);
    writer.Write((short)1);
    writer.Write(Rate);
    writer.Write(Rate * 2);
    writer.Write((short)2);
    writer.Write((short)16);
    writer.Write("data"u8);
    writer.Write(dataBytes);
    foreach (float sample in samples)
        writer.Write((short)Math.Round(Math.Clamp(sample, -1, 1) * short.MaxValue));
    writer.Flush();
    return stream.ToArray();
}

static string RepositoryRoot()
{
    for (DirectoryInfo? directory = new(Directory.GetCurrentDirectory()); directory is not null; directory = directory.Parent)
    {
        if (File.Exists(Path.Combine(directory.FullName, "Dotmosa.slnx")))
            return directory.FullName;
    }
    throw new InvalidOperationException("Run the tool inside the repository, or name the output folder.");
}
