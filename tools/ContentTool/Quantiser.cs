namespace ContentTool;

/// <summary>
/// Deterministic k-means in Oklab. The palette's core comes from pixels inside areas: seeded greedily (heavy
/// colours far from the chosen ones first), refined by Lloyd steps, cleared of specks, and merged until every
/// pair of entries is both visibly and numerically distinct. A flat drawing with fewer core colours than the
/// minimum is then given edge tones, the strongest blends along its edges, which read as soft outlines.
/// </summary>
internal static class Quantiser
{
    /// <summary>Entries must differ by this much in some channel, well above the game's merge tolerance of 10.</summary>
    public const int ChannelSeparation = 24;

    private const int RefineSteps = 24;
    private const int SettleSteps = 6;

    /// <summary>A cluster with less than this share of the weight is a speck, not an area worth a colour.</summary>
    private const double MinClusterShare = 0.003;

    /// <summary>Edge tones tried and refused (too close to an entry) before giving up on reaching the minimum.</summary>
    private const int MaxRefusedTones = 48;

    /// <summary>
    /// Returns at most <paramref name="budget"/> entries, each pair separate and at least <paramref name="minDistance"/>
    /// apart in Oklab; edge tones from <paramref name="allPoints"/> are added while fewer than <paramref name="minimum"/>.
    /// The entries from <c>FirstTone</c> on are edge tones.
    /// </summary>
    public static (List<PaletteColour> Colours, int FirstTone) Quantise(
        IReadOnlyList<WeightedColour> areaPoints, IReadOnlyList<WeightedColour> allPoints, int budget, int minimum, double minDistance)
    {
        var centres = new List<OkLab>();
        AddSeeds(areaPoints, centres, budget);
        Refine(areaPoints, centres, 0, RefineSteps);
        DropSpecks(areaPoints, centres);
        while (FindClosestClash(centres, minDistance) is var (i, j) && i >= 0)
        {
            centres[i] = MergedCentre(areaPoints, centres, i, j);
            centres.RemoveAt(j);
            Refine(areaPoints, centres, 0, SettleSteps);
        }
        int firstTone = centres.Count;
        AddEdgeTones(allPoints, centres, Math.Min(minimum, budget), minDistance);
        return (centres.Select(PaletteColour.FromLab).ToList(), firstTone);
    }

    public static int Nearest(IReadOnlyList<OkLab> centres, OkLab colour)
    {
        int best = 0;
        double bestDistance = double.MaxValue;
        for (int i = 0; i < centres.Count; i++)
        {
            double d = centres[i].DistanceSquared(colour);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Adds, one at a time, the point whose weight times squared distance to the nearest centre is largest.</summary>
    private static void AddSeeds(IReadOnlyList<WeightedColour> points, List<OkLab> centres, int count, ISet<OkLab>? refused = null)
    {
        var nearest = points.Select(p => centres.Count == 0 ? 1 : p.Colour.DistanceSquared(centres[Nearest(centres, p.Colour)])).ToArray();
        while (centres.Count < count)
        {
            int pick = -1;
            double bestScore = 0;
            for (int i = 0; i < points.Count; i++)
            {
                double score = nearest[i] * points[i].Weight;
                if (score > bestScore && refused?.Contains(points[i].Colour) != true)
                {
                    bestScore = score;
                    pick = i;
                }
            }
            if (pick < 0)
            {
                return;
            }
            centres.Add(points[pick].Colour);
            for (int i = 0; i < points.Count; i++)
            {
                nearest[i] = Math.Min(nearest[i], points[i].Colour.DistanceSquared(points[pick].Colour));
            }
        }
    }

    /// <summary>Lloyd steps that move only the centres from <paramref name="firstMoving"/> on; a moving centre left without points is removed.</summary>
    private static void Refine(IReadOnlyList<WeightedColour> points, List<OkLab> centres, int firstMoving, int steps)
    {
        for (int step = 0; step < steps; step++)
        {
            var sums = new OkLab[centres.Count];
            var weights = new double[centres.Count];
            foreach (var p in points)
            {
                int k = Nearest(centres, p.Colour);
                sums[k] += p.Colour * p.Weight;
                weights[k] += p.Weight;
            }
            for (int k = centres.Count - 1; k >= firstMoving; k--)
            {
                if (weights[k] > 0)
                {
                    centres[k] = sums[k] * (1 / weights[k]);
                }
                else
                {
                    centres.RemoveAt(k);
                }
            }
        }
    }

    /// <summary>Removes, smallest first, clusters too slight to be an area; their pixels fall to the colours around them.</summary>
    private static void DropSpecks(IReadOnlyList<WeightedColour> points, List<OkLab> centres)
    {
        double total = points.Sum(p => p.Weight);
        while (centres.Count > 1)
        {
            var weights = new double[centres.Count];
            foreach (var p in points)
            {
                weights[Nearest(centres, p.Colour)] += p.Weight;
            }
            int slightest = Array.IndexOf(weights, weights.Min());
            if (weights[slightest] >= MinClusterShare * total)
            {
                return;
            }
            centres.RemoveAt(slightest);
            Refine(points, centres, 0, SettleSteps);
        }
    }

    /// <summary>Adds refined edge tones, keeping the existing entries fixed, until <paramref name="minimum"/> or until none fits.</summary>
    private static void AddEdgeTones(IReadOnlyList<WeightedColour> points, List<OkLab> centres, int minimum, double minDistance)
    {
        int core = centres.Count;
        var refused = new HashSet<OkLab>();
        while (centres.Count < minimum && refused.Count < MaxRefusedTones)
        {
            var trial = new List<OkLab>(centres);
            AddSeeds(points, trial, trial.Count + 1, refused);
            if (trial.Count == centres.Count)
            {
                return;
            }
            var seed = trial[^1];
            Refine(points, trial, core, SettleSteps);
            if (trial.Count > centres.Count && FindClosestClash(trial, minDistance).I < 0)
            {
                centres.Clear();
                centres.AddRange(trial);
            }
            else
            {
                refused.Add(seed);
            }
        }
    }

    /// <summary>The closest pair that is too alike, as written bytes or to the eye; (-1, -1) when none is.</summary>
    private static (int I, int J) FindClosestClash(List<OkLab> centres, double minDistance)
    {
        var written = centres.Select(PaletteColour.FromLab).ToArray();
        (int, int) clash = (-1, -1);
        double closest = double.MaxValue;
        for (int i = 0; i < centres.Count; i++)
        {
            for (int j = i + 1; j < centres.Count; j++)
            {
                double d = written[i].Seen.Distance(written[j].Seen);
                bool alike = d < minDistance || !written[i].IsSeparateFrom(written[j], ChannelSeparation);
                if (alike && d < closest)
                {
                    closest = d;
                    clash = (i, j);
                }
            }
        }
        return clash;
    }

    private static OkLab MergedCentre(IReadOnlyList<WeightedColour> points, List<OkLab> centres, int i, int j)
    {
        var sum = default(OkLab);
        double weight = 0;
        foreach (var p in points)
        {
            int k = Nearest(centres, p.Colour);
            if (k == i || k == j)
            {
                sum += p.Colour * p.Weight;
                weight += p.Weight;
            }
        }
        return weight > 0 ? sum * (1 / weight) : centres[i];
    }
}
