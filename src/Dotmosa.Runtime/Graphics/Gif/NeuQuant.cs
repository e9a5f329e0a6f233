namespace Dotmosa.Runtime.Graphics.Gif;

/// <summary>
/// Colour quantisation by a self-organising network (Dekker's NeuQuant): a one-dimensional chain of neurons starts on
/// the grey diagonal and is trained on a sample of the pixels; each sample pulls its winning neuron and, less and
/// less as training goes on, the winner's neighbours towards it. A conscience term handicaps neurons that win often,
/// so that rarely seen colours still get a neuron. Alpha is ignored. Fixed-point arithmetic throughout, so the result
/// depends only on the pixels.
/// </summary>
internal sealed class NeuQuant
{
    private const int Cycles = 100;

    // Colour channels are trained with 4 fraction bits.
    private const int ColourShift = 4;

    // Frequency and bias of the conscience, 16 fraction bits; beta = 1/1024, gamma = 1024.
    private const int FrequencyShift = 16;
    private const int BetaShift = 10;
    private const int GammaShift = 10;
    private const int Beta = (1 << FrequencyShift) >> BetaShift;
    private const int BetaGamma = (1 << FrequencyShift) << (GammaShift - BetaShift);

    // The learning rate alpha has 10 fraction bits and starts at 1.
    private const int AlphaShift = 10;
    private const int InitialAlpha = 1 << AlphaShift;

    // The neighbourhood radius has 6 fraction bits and shrinks by 1/30 per cycle.
    private const int RadiusShift = 6;
    private const int RadiusDecrease = 30;

    // The neighbourhood fall-off has 8 fraction bits on top of alpha's.
    private const int FallOffShift = 8;
    private const int NeighbourShift = AlphaShift + FallOffShift;

    // Samples walk the image by a prime step so that they spread over it; a step that divides the pixel count would
    // revisit the same pixels. No pixel count below 2^31 is divisible by all four. Images smaller than the largest
    // prime are sampled whole.
    private static readonly int[] Steps = [499, 491, 487, 503];
    private const int MinimumSampledPixels = 503;

    private readonly int _size;

    // Red, green, blue of neuron i at 3i, 3i + 1, 3i + 2.
    private readonly int[] _network;
    private readonly int[] _frequency;
    private readonly int[] _bias;
    private readonly int[] _fallOff;

    // The training's course: samples in all and per cycle, the walk's step and place, the rates as they shrink.
    private readonly int _pixelCount;
    private readonly int _samples;
    private readonly int _samplesPerCycle;
    private readonly int _alphaDecrease;
    private readonly int _step;
    private int _sample;
    private int _position;
    private int _alpha = InitialAlpha;
    private int _radius;
    private int _neighbours;

    private NeuQuant(int size, int pixelCount, int sampleFactor)
    {
        _size = size;
        _network = new int[size * 3];
        _frequency = new int[size];
        _bias = new int[size];
        _fallOff = new int[size / 8 + 1];
        for (int i = 0; i < size; i++)
        {
            int grey = (i << (ColourShift + 8)) / size;
            _network[3 * i] = grey;
            _network[3 * i + 1] = grey;
            _network[3 * i + 2] = grey;
            _frequency[i] = (1 << FrequencyShift) / size;
        }

        int factor = pixelCount < MinimumSampledPixels ? 1 : sampleFactor;
        _pixelCount = pixelCount;
        _samples = pixelCount / factor;
        _samplesPerCycle = Math.Max(1, _samples / Cycles);
        _alphaDecrease = 30 + (factor - 1) / 3;
        _step = Steps.First(prime => pixelCount % prime != 0);
        _radius = (_size >> 3) << RadiusShift;
        _neighbours = SetFallOff(_alpha, _radius);
    }

    /// <summary>
    /// A network of <paramref name="colourCount"/> colours to represent <paramref name="pixelCount"/> pixels, trained on
    /// every <paramref name="sampleFactor"/>-th pixel (1 = all, 10 is the usual trade of speed for quality) over several
    /// calls of <see cref="Learn"/> on the same pixels, so that the training can be spread out. Its colours may repeat
    /// when the pixels hold fewer distinct colours than neurons.
    /// </summary>
    /// <exception cref="ArgumentException">No pixels, a colour count below 8 or above 256, or a sample factor outside 1 … 30.</exception>
    public static NeuQuant Start(int pixelCount, int colourCount, int sampleFactor)
    {
        if (pixelCount <= 0)
        {
            throw new ArgumentException("no pixels to quantise", nameof(pixelCount));
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(colourCount, 8);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(colourCount, 256);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleFactor, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleFactor, 30);
        return new NeuQuant(colourCount, pixelCount, sampleFactor);
    }

    /// <summary>Trains on up to <paramref name="samples"/> more samples of the same pixels each time; true once trained.</summary>
    /// <exception cref="ArgumentException">Not the pixel count the network was started for.</exception>
    public bool Learn(ReadOnlySpan<Color32> pixels, int samples)
    {
        if (pixels.Length != _pixelCount)
        {
            throw new ArgumentException($"{pixels.Length} pixels to a network started for {_pixelCount}", nameof(pixels));
        }
        int last = (int)Math.Min(_samples, (long)_sample + samples);
        for (int i = _sample + 1; i <= last; i++)
        {
            Color32 pixel = pixels[_position];
            int red = pixel.R << ColourShift;
            int green = pixel.G << ColourShift;
            int blue = pixel.B << ColourShift;

            int winner = Contest(red, green, blue);
            MoveWinner(_alpha, winner, red, green, blue);
            if (_neighbours > 0)
            {
                MoveNeighbours(_neighbours, winner, red, green, blue);
            }

            _position = (int)((_position + (long)_step) % _pixelCount);
            if (i % _samplesPerCycle == 0)
            {
                _alpha -= _alpha / _alphaDecrease;
                _radius -= _radius / RadiusDecrease;
                _neighbours = SetFallOff(_alpha, _radius);
            }
        }
        _sample = last;
        return IsTrained;
    }

    public bool IsTrained => _sample == _samples;

    // Fills the pull on the neighbours at each distance from the winner; returns the neighbourhood's reach, 0 for none.
    private int SetFallOff(int alpha, int radius)
    {
        int reach = radius >> RadiusShift;
        if (reach <= 1)
        {
            return 0;
        }
        int reachSquared = reach * reach;
        for (int d = 0; d < reach; d++)
        {
            _fallOff[d] = alpha * (((reachSquared - d * d) << FallOffShift) / reachSquared);
        }
        return reach;
    }

    // The neuron nearest to the colour after the conscience handicap; the contest also updates every handicap.
    private int Contest(int red, int green, int blue)
    {
        int bestDistance = int.MaxValue;
        int bestBiasedDistance = int.MaxValue;
        int best = 0;
        int bestBiased = 0;
        for (int i = 0; i < _size; i++)
        {
            int distance = Math.Abs(_network[3 * i] - red)
                + Math.Abs(_network[3 * i + 1] - green)
                + Math.Abs(_network[3 * i + 2] - blue);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
            int biasedDistance = distance - (_bias[i] >> (FrequencyShift - ColourShift));
            if (biasedDistance < bestBiasedDistance)
            {
                bestBiasedDistance = biasedDistance;
                bestBiased = i;
            }
            int decay = _frequency[i] >> BetaShift;
            _frequency[i] -= decay;
            _bias[i] += decay << GammaShift;
        }
        _frequency[best] += Beta;
        _bias[best] -= BetaGamma;
        return bestBiased;
    }

    private void MoveWinner(int alpha, int neuron, int red, int green, int blue)
    {
        int at = 3 * neuron;
        _network[at] -= alpha * (_network[at] - red) / InitialAlpha;
        _network[at + 1] -= alpha * (_network[at + 1] - green) / InitialAlpha;
        _network[at + 2] -= alpha * (_network[at + 2] - blue) / InitialAlpha;
    }

    private void MoveNeighbours(int reach, int winner, int red, int green, int blue)
    {
        int low = Math.Max(winner - reach, -1);
        int high = Math.Min(winner + reach, _size);
        for (int d = 1, above = winner + 1, below = winner - 1; above < high || below > low; d++, above++, below--)
        {
            int pull = _fallOff[d];
            if (above < high)
            {
                MoveNeighbour(pull, above, red, green, blue);
            }
            if (below > low)
            {
                MoveNeighbour(pull, below, red, green, blue);
            }
        }
    }

    private void MoveNeighbour(int pull, int neuron, int red, int green, int blue)
    {
        int at = 3 * neuron;
        _network[at] -= pull * (_network[at] - red) / (1 << NeighbourShift);
        _network[at + 1] -= pull * (_network[at + 1] - green) / (1 << NeighbourShift);
        _network[at + 2] -= pull * (_network[at + 2] - blue) / (1 << NeighbourShift);
    }

    /// <summary>The trained colours, one per neuron.</summary>
    public Color32[] Colours()
    {
        var colours = new Color32[_size];
        for (int i = 0; i < _size; i++)
        {
            colours[i] = new Color32(Channel(_network[3 * i]), Channel(_network[3 * i + 1]), Channel(_network[3 * i + 2]), 255);
        }
        return colours;
    }

    private static byte Channel(int trained) =>
        (byte)Math.Clamp((trained + (1 << (ColourShift - 1))) >> ColourShift, 0, 255);
}
