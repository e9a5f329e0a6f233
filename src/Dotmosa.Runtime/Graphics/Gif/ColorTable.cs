using System.Numerics;

namespace Dotmosa.Runtime.Graphics.Gif;

/// <summary>
/// The global colour table: up to 255 opaque colours from index 0, then at least one entry kept free, the last of
/// which is the transparent index; the table has as many entries as the smallest power of two (2 to 256) that holds
/// them, since fewer entries mean shorter codes for the compression.
/// Maps any colour to its nearest entry by squared distance in RGB (alpha ignored), exactly, yet trying only the
/// few entries that can be nearest in the colour's neighbourhood. Not thread-safe: lookups fill in what they learn.
/// </summary>
internal sealed class ColorTable
{
    public const int MaxColours = 255;

    private const int NeuQuantSampleFactor = 10;
    private const int MinimumTrainedColours = 8;

    // Colour space is cut into 32 × 32 × 32 cells of 8 × 8 × 8 colours; a colour's cell is its top 5 bits a channel.
    private const int CellShift = 3;
    private const int CellSide = 1 << CellShift;
    private const int CellBits = 8 - CellShift;
    private const int CellMask = (1 << CellBits) - 1;
    private const int CellCount = 1 << (3 * CellBits);

    // The last answer in each cell, as the full 24-bit colour << 8 | its index, so that colours sharing a cell are
    // told apart; index 255 is never an answer, so all ones marks a cell without one.
    private const uint NoAnswer = uint.MaxValue;

    private readonly Color32[] _colours;
    private readonly uint[] _lastAnswer = new uint[CellCount];

    // Per cell, built when a colour of the cell is first looked up: the entries that can be nearest to some colour of
    // the cell, as a run of _candidates. Usually a handful, so a lookup tries those instead of all 255.
    private readonly int[] _cellStart = new int[CellCount];
    private readonly byte[] _cellLength = new byte[CellCount];
    private byte[] _candidates = new byte[1 << 12];
    private int _candidateCount;

    private ColorTable(Color32[] colours)
    {
        _colours = colours;
        Bits = Math.Max(1, BitOperations.Log2((uint)colours.Length) + 1);
        Array.Fill(_lastAnswer, NoAnswer);
        Array.Fill(_cellStart, -1);
    }

    /// <summary>The colours at indices 0 … <see cref="Count"/> − 1, all with alpha 255.</summary>
    public ReadOnlySpan<Color32> Colours => _colours;

    public int Count => _colours.Length;

    /// <summary>The table has 2^Bits entries, 1 to 8 bits.</summary>
    public int Bits { get; }

    public int Size => 1 << Bits;

    /// <summary>The last entry, which no colour maps to.</summary>
    public byte TransparentIndex => (byte)(Size - 1);

    /// <summary>
    /// The table for a frame, holding every colour of <paramref name="kept"/> whatever the frame shows: the frame's
    /// own colours and the kept ones exactly when together they are at most 255 (the frame's in order of first
    /// appearance, then the kept ones it lacks), which the network could only approximate; otherwise as many colours
    /// as the kept ones leave, trained by NeuQuant on every tenth pixel, then the kept ones, each colour once.
    /// </summary>
    /// <exception cref="ArgumentException">No pixels, or more kept colours than leave room for eight trained ones.</exception>
    public static ColorTable For(ReadOnlySpan<Color32> pixels, ReadOnlySpan<Color32> kept = default)
    {
        Pending pending = Begin(pixels.Length, kept);
        ColorTable? table;
        while ((table = pending.Continue(pixels, int.MaxValue, int.MaxValue)) is null)
        {
        }
        return table;
    }

    /// <summary>
    /// The table of <see cref="For"/>, built over several calls of <see cref="Pending.Continue"/> on the same pixels,
    /// so that training the network on a big frame can be spread out; the table is the same.
    /// </summary>
    /// <exception cref="ArgumentException">No pixels, or more kept colours than leave room for eight trained ones.</exception>
    public static Pending Begin(int pixelCount, ReadOnlySpan<Color32> kept = default)
    {
        if (pixelCount <= 0)
        {
            throw new ArgumentException("no pixels to build a colour table from", nameof(pixelCount));
        }
        Color32[] keptColours = Opaque(kept);
        if (keptColours.Length > MaxColours - MinimumTrainedColours)
        {
            throw new ArgumentException($"{keptColours.Length} kept colours leave no room for the frame's", nameof(kept));
        }
        return new Pending(keptColours);
    }

    /// <summary>The index of the entry nearest to the colour's red, green and blue; the lowest index among equals.</summary>
    public byte NearestIndex(Color32 colour)
    {
        uint rgb = (uint)(colour.R << 16 | colour.G << 8 | colour.B);
        int cell = (colour.R >> CellShift) << (2 * CellBits) | (colour.G >> CellShift) << CellBits | colour.B >> CellShift;
        uint last = _lastAnswer[cell];
        if (last >> 8 == rgb && last != NoAnswer)
        {
            return (byte)last;
        }
        if (_cellStart[cell] < 0)
        {
            FindCandidates(cell);
        }

        ReadOnlySpan<byte> candidates = _candidates.AsSpan(_cellStart[cell], _cellLength[cell]);
        int bestDistance = int.MaxValue;
        byte best = 0;
        foreach (byte index in candidates)
        {
            Color32 entry = _colours[index];
            int dr = entry.R - colour.R;
            int dg = entry.G - colour.G;
            int db = entry.B - colour.B;
            int distance = dr * dr + dg * dg + db * db;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = index;
            }
        }
        _lastAnswer[cell] = rgb << 8 | best;
        return best;
    }

    /// <summary>
    /// Writes the <see cref="Size"/> entries of three bytes each. Entries past <see cref="Count"/> repeat the first
    /// colour, so that a reader's nearest entry is always one of ours; the transparent entry is black.
    /// </summary>
    public void WriteTo(Stream output)
    {
        Span<byte> table = stackalloc byte[3 * Size];
        table.Clear();
        for (int i = 0; i < Size - 1; i++)
        {
            Color32 colour = _colours[i < _colours.Length ? i : 0];
            table[3 * i] = colour.R;
            table[3 * i + 1] = colour.G;
            table[3 * i + 2] = colour.B;
        }
        output.Write(table);
    }

    private static Color32[] Opaque(ReadOnlySpan<Color32> colours)
    {
        var opaque = new List<Color32>(colours.Length);
        foreach (Color32 colour in colours)
        {
            Color32 entry = colour with { A = 255 };
            if (!opaque.Contains(entry))
            {
                opaque.Add(entry);
            }
        }
        return [.. opaque];
    }

    // An entry can be nearest to a colour of the cell only when its least distance to the cell is within the greatest
    // distance to the cell of the entry that is closest in that sense; the candidates keep index order for ties.
    private void FindCandidates(int cell)
    {
        int red = (cell >> (2 * CellBits)) << CellShift;
        int green = ((cell >> CellBits) & CellMask) << CellShift;
        int blue = (cell & CellMask) << CellShift;
        int bound = int.MaxValue;
        foreach (Color32 entry in _colours)
        {
            bound = Math.Min(bound, FarthestSquared(entry.R, red) + FarthestSquared(entry.G, green) + FarthestSquared(entry.B, blue));
        }

        if (_candidates.Length - _candidateCount < _colours.Length)
        {
            Array.Resize(ref _candidates, _candidates.Length * 2);
        }
        int start = _candidateCount;
        for (int i = 0; i < _colours.Length; i++)
        {
            Color32 entry = _colours[i];
            if (ClosestSquared(entry.R, red) + ClosestSquared(entry.G, green) + ClosestSquared(entry.B, blue) <= bound)
            {
                _candidates[_candidateCount++] = (byte)i;
            }
        }
        _cellStart[cell] = start;
        _cellLength[cell] = (byte)(_candidateCount - start);
    }

    // Squared distances along one channel from a value to the closest and the farthest value of a cell's side.
    private static int ClosestSquared(int value, int low)
    {
        int outside = value < low ? low - value : Math.Max(0, value - (low + CellSide - 1));
        return outside * outside;
    }

    private static int FarthestSquared(int value, int low)
    {
        int reach = Math.Max(Math.Abs(value - low), Math.Abs(value - (low + CellSide - 1)));
        return reach * reach;
    }

    /// <summary>A table being built; see <see cref="Begin"/>.</summary>
    internal sealed class Pending(Color32[] kept)
    {
        // The frame's colours in order of first appearance, while they are few enough to be the table.
        private readonly HashSet<Color32> _seen = [];
        private readonly List<Color32> _colours = [];
        private int _scanned;
        private Color32 _previous;
        private bool _tooMany;
        private NeuQuant? _network;

        /// <summary>
        /// Looks for the frame's exact colours over up to <paramref name="pixels"/> more pixels a call; when there
        /// are too many, trains the network on up to <paramref name="samples"/> more samples a call. The table once
        /// done, else null.
        /// </summary>
        public ColorTable? Continue(ReadOnlySpan<Color32> frame, int pixels, int samples)
        {
            if (_network is null)
            {
                if (!_tooMany && !Scan(frame, pixels))
                {
                    return null;
                }
                if (!_tooMany && WithKept() is Color32[] exact)
                {
                    return new ColorTable(exact);
                }
                _network = NeuQuant.Start(frame.Length, MaxColours - kept.Length, NeuQuantSampleFactor);
                return null;
            }
            if (!_network.Learn(frame, samples))
            {
                return null;
            }
            // Neurons may repeat each other or a kept colour; each colour is kept once, so that none takes two entries.
            return new ColorTable([.. _network.Colours().Concat(kept).Distinct()]);
        }

        // True once every pixel is seen or there are too many colours.
        private bool Scan(ReadOnlySpan<Color32> frame, int pixels)
        {
            int end = (int)Math.Min(frame.Length, (long)_scanned + pixels);
            for (int i = _scanned; i < end; i++)
            {
                Color32 opaque = frame[i] with { A = 255 };
                // Pictures come in runs of one colour; a run costs one set lookup, not one per pixel.
                if (i > 0 && opaque == _previous)
                {
                    continue;
                }
                _previous = opaque;
                if (!_seen.Add(opaque))
                {
                    continue;
                }
                if (_colours.Count == MaxColours)
                {
                    _tooMany = true;
                    return true;
                }
                _colours.Add(opaque);
            }
            _scanned = end;
            return _scanned == frame.Length;
        }

        private Color32[]? WithKept()
        {
            foreach (Color32 colour in kept)
            {
                if (_seen.Add(colour))
                {
                    if (_colours.Count == MaxColours)
                    {
                        return null;
                    }
                    _colours.Add(colour);
                }
            }
            return [.. _colours];
        }
    }
}
