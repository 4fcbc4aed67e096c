/*
 * Turns a closed loop of spliced points into a raceable course, with Finish running the steps in a
 * fixed order on one CourseData. Direction and start point are settled first, because distances,
 * placements and gates are indexed from point 0 at the line. Hills are then built in a separate
 * array, levelled under modules and crossings, and only afterwards scaled and written into the
 * point heights. Gates, dirt and jumps follow, since each depends on what was placed before it.
 * The steps share one SeededRandom, so adding, dropping or reordering a draw changes what later
 * steps produce for the same seed.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class CourseGenerator
{
    private const int GateOpenReach = 15;
    /// <summary>
    /// In metres from the start line, measured both ways round the loop: no hill up to 50 m, full
    /// hill from 50 + 60 = 110 m.
    /// </summary>
    private const float HillFadeStart = 50, HillFadeLength = 60;
    /// <summary>
    /// Counted in points, not metres, on each side of a levelled stretch.
    /// </summary>
    private const int LevelBlend = 25;

    /// <summary>
    /// Makes a spliced loop raceable: direction, start line, placements, tangents and distances, widths, banks,
    /// hills, gates, dirt and jumps. <paramref name="modules"/> is the placed list; a placement's index is its position.
    /// </summary>
    public static void Finish(CourseData course, SeededRandom random, IReadOnlyList<CourseModule> modules, bool allowReverse = true)
    {
        // With allowReverse false the draw is skipped too, so the same seed then gives other
        // widths, hills and dirt, not merely the other direction.
        if (allowReverse && random.NextDouble() < 0.5) Reverse(course);
        // Must come before FindPlacements and MeasureAlong, whose indexes and distances would
        // otherwise refer to the old point 0.
        RotateAll(course, StartLine(course, modules));
        FindPlacements(course, modules);
        MeasureAlong(course);
        WaveWidths(course, random);
        TiltBanksIntoBends(course);
        var hills = HillProfile(course, random);
        LevelModules(course, hills);
        // Crossings the splicer passed on their lifts alone would otherwise lose clearance to the hills.
        LevelCrossings(course, hills);
        // The heights have to be final here apart from dirt bumps, because JumpFits reads slopes
        // from them.
        RaiseOnHills(course, hills, random);
        PlaceGates(course);
        var sections = ChooseDirt(course, random);
        PlaceJumps(course, random);
        // Follows the jumps so that bumps do not count in their slope test.
        RoughenDirt(course, random, sections);
        // Dirt that modules bring along is merged last. It gets no bumps, as those are made from
        // the chosen sections only.
        for (int k = 0; k < course.Count; k++)
            if (course.Has(k, ModuleFlags.Dirt)) course.Dirt[k] = true;
    }

    /// <summary>The signed turn at point i in radians, positive where the loop turns left.</summary>
    public static float TurnAt(Vector3[] points, int i)
    {
        int n = points.Length;
        var a = points[Wrap(i - 1, n)];
        var b = points[Wrap(i, n)];
        var c = points[Wrap(i + 1, n)];
        float vx = b.X - a.X, vz = b.Z - a.Z, wx = c.X - b.X, wz = c.Z - b.Z;
        float both = (vx * vx + vz * vz) * (wx * wx + wz * wz);
        // Coinciding neighbours leave no direction to compare, so they count as straight instead
        // of dividing by zero.
        if (both < 1e-30f) return 0;
        float cosine = Maths.Clamp((vx * wx + vz * wz) / Maths.Sqrt(both), -1, 1);
        // The two factors go to degrees and back, so the result is still in radians apart from
        // rounding.
        float angle = Maths.Acos(cosine) * 57.29578f * 0.017453292f;
        // Heading +x and then +z gives 1 × 1 - 0 × 0 = 1, hence a positive quarter turn.
        return vx * wz - vz * wx >= 0 ? angle : -angle;
    }

    /// <summary>How many dirt sections a course of that dirt level gets; always draws once, "Lots" twice.</summary>
    public static int DirtSections(SeededRandom random, int level)
    {
        double u = random.NextDouble();
        // Level 1 gives none, one or two sections at 50, 47 and 3 %; level 2 gives none to three
        // at 20, 60, 17 and 3 %. Any other level but 0 gives one to three, evenly.
        return level switch
        {
            0 => 0,
            1 => u < 0.5 ? 0 : u < 0.97 ? 1 : 2,
            2 => u < 0.2 ? 0 : u < 0.8 ? 1 : u < 0.97 ? 2 : 3,
            _ => random.Next(0, 3) + 1,
        };
    }

    /// <summary>Point and lateral offset (m) of a starting grid slot: pairs of rows 8 m apart behind the line.</summary>
    public static (int Index, float Across) GridSlot(CourseData course, int slot)
    {
        int row = slot / 2;
        // Metres become points by halving, as neighbours lie about 2 m apart: slots 0 and 1 stand
        // 4 points back, slots 2 and 3 stand 8 back.
        int back = Maths.RoundToInt((row * 8 + 8) / 2f);
        int index = course.Wrap(-back);
        float across = 0.22f * course.Widths[index];
        return (index, slot % 2 == 0 ? -across : across);
    }

    /// <summary>
    /// Callers pass values below 0 and above 1 and count on getting 0 and 1 there.
    /// </summary>
    private static float Smooth01(float t) => Maths.SmoothStep01(t);

    /// <summary>
    /// Takes exactly one draw. When b is below a the value runs down from a, which ChooseDirt can
    /// meet on a short loop.
    /// </summary>
    private static float RangeDraw(SeededRandom random, float a, float b) => a + (b - a) * (float)random.NextDouble();

    /// <summary>
    /// Covers the per-point arrays that exist before finishing; tangents, distances and widths are
    /// computed later from the new order. Bank keeps its sign because TiltBanksIntoBends picks a
    /// new one. An array added here belongs in RotateAll too, or its values drift away from their
    /// points.
    /// </summary>
    private static void Reverse(CourseData course)
    {
        Array.Reverse(course.Points);
        Array.Reverse(course.ModuleAt);
        Array.Reverse(course.Bank);
        Array.Reverse(course.Lift);
        Array.Reverse(course.WidthDelta);
        Array.Reverse(course.Flags);
        Array.Reverse(course.Line);
        // Right and left swap when the direction does.
        for (int i = 0; i < course.Line.Length; i++) course.Line[i] = -course.Line[i];
    }

    private static void RotateAll(CourseData course, int start)
    {
        Rotate(course.Points, start);
        Rotate(course.ModuleAt, start);
        Rotate(course.Bank, start);
        Rotate(course.Lift, start);
        Rotate(course.WidthDelta, start);
        Rotate(course.Flags, start);
        Rotate(course.Line, start);
    }

    /// <summary>At <see cref="StartModule.LineAt"/> of the start module, or else on the straightest stretch.</summary>
    private static int StartLine(CourseData course, IReadOnlyList<CourseModule> modules)
    {
        int n = course.Count;
        if (n == 0) return 0;
        int owner = -1;
        for (int i = 0; i < modules.Count; i++)
        {
            if (modules[i] is StartModule)
            {
                owner = i;
                break;
            }
        }
        if (owner >= 0)
        {
            for (int k = 0; k < n; k++)
            {
                // The module's first point is the one whose predecessor has another owner. If the
                // module fills the whole loop there is no such point, and the straightest stretch
                // is used.
                if (course.ModuleAt[k] != owner || course.ModuleAt[Wrap(k - 1, n)] == owner) continue;
                int run = 0;
                while (run < n && course.ModuleAt[(k + run) % n] == owner) run++;
                return (k + Maths.RoundToInt(run * StartModule.LineAt)) % n;
            }
        }
        // Prefers a spot with no module within 60 points either way, and drops that wish if no
        // point meets it.
        return StraightestPoint(course, freeSurroundingsOnly: true) ?? StraightestPoint(course, freeSurroundingsOnly: false) ?? 0;
    }

    private static int? StraightestPoint(CourseData course, bool freeSurroundingsOnly)
    {
        int n = course.Count;
        var turn = new float[n];
        for (int k = 0; k < n; k++) turn[k] = Maths.Abs(TurnAt(course.Points, k));
        int? best = null;
        float bestScore = 0;
        for (int k = 0; k < n; k++)
        {
            if (freeSurroundingsOnly && !FreeAround(course, k)) continue;
            float score = 0;
            // Sums the absolute turn over 40 points, so a left and a right bend cannot cancel out.
            // On a tie the lowest index wins.
            for (int l = -20; l < 20; l++) score += turn[Wrap(k + l, n)];
            if (best == null || score < bestScore)
            {
                best = k;
                bestScore = score;
            }
        }
        return best;
    }

    private static bool FreeAround(CourseData course, int k)
    {
        for (int l = -60; l <= 60; l += 2)
            if (course.ModuleAt[course.Wrap(k + l)] >= 0) return false;
        return true;
    }

    private static void FindPlacements(CourseData course, IReadOnlyList<CourseModule> modules)
    {
        int n = course.Count;
        course.Modules.Clear();
        for (int k = 0; k < n; k++)
        {
            int owner = course.ModuleAt[k];
            // A run is entered only at its first point, so one that crosses the end of the arrays
            // is recorded once: with 100 points, a module on 98 to 3 gets From 98 and To 3, not
            // two pieces.
            if (owner < 0 || course.ModuleAt[Wrap(k - 1, n)] == owner) continue;
            int last = k;
            while ((last + 1) % n != k && course.ModuleAt[(last + 1) % n] == owner) last = (last + 1) % n;
            course.Modules.Add(new CourseData.Placement(modules[owner], k, last, owner));
        }
    }

    /// <summary>Tangents, distances and the length; the heights are still 0, so these are plan measures.</summary>
    private static void MeasureAlong(CourseData course)
    {
        int n = course.Count;
        var points = course.Points;
        course.Tangents = new Vector3[n];
        course.Distance = new float[n];
        float travelled = 0;
        for (int k = 0; k < n; k++)
        {
            // Taking the neighbours on both sides centres the tangent on the point. If they
            // coincide in plan, the tangent is zero.
            var d = Plan(points[Wrap(k + 1, n)]) - Plan(points[Wrap(k - 1, n)]);
            float length = d.Length;
            course.Tangents[k] = length > 1e-5f ? new Vector3(d.X, 0, d.Y) / length : Vector3.Zero;
            // Stored before the step is added, so point 0 has distance 0, while Length also
            // includes the closing step from the last point back to the first.
            course.Distance[k] = travelled;
            travelled += Vector2.Distance(Plan(points[k]), Plan(points[(k + 1) % n]));
        }
        course.Length = travelled;
    }

    /// <summary>
    /// The angle runs once through a full turn per lap. Multiplied by a whole number of cycles, a
    /// sine meets itself at the start line without a step.
    /// </summary>
    private static float Cycle(CourseData course, int k) => course.Distance[k] / course.Length * TwoPi;

    private static void WaveWidths(CourseData course, SeededRandom random)
    {
        int waves = random.Next(2, 5);
        float phase = RangeDraw(random, 0, TwoPi);
        course.Widths = new float[course.Count];
        for (int k = 0; k < course.Count; k++)
            course.Widths[k] = Maths.Sin(phase + Cycle(course, k) * waves) * WidthSwing + BaseWidth + course.WidthDelta[k];
    }

    /// <summary>
    /// Degrees of bank allowed per point of distance from a flip.
    /// </summary>
    private const float BankFlipRate = 1;
    private const int BankFlipEase = 16;

    /// <summary>Every bank lowers the inside of its bend.</summary>
    private static void TiltBanksIntoBends(CourseData course)
    {
        for (int k = 0; k < course.Count; k++)
        {
            if (course.Bank[k] == 0) continue;
            float turning = 0;
            // Summing 17 points keeps a small kink from deciding the side. A right bend gets a
            // positive bank; a left one, or a sum of exactly 0, a negative one.
            for (int l = -8; l <= 8; l++) turning += TurnAt(course.Points, k + l);
            float magnitude = Maths.Abs(course.Bank[k]);
            course.Bank[k] = turning < 0 ? magnitude : -magnitude;
        }
        EaseBankFlips(course);
    }

    /// <summary>
    /// Where the bend changes hands inside a banked stretch, the chosen sides meet as a sudden twist of twice the
    /// bank (16° in 2 m on the esses), which throws cars. The bank there fades through level instead.
    /// </summary>
    private static void EaseBankFlips(CourseData course)
    {
        int n = course.Count;
        var flips = new List<int>();
        // Only directly neighbouring banks of opposite sign count; a level point between them
        // makes both products 0.
        for (int k = 0; k < n; k++)
            if (course.Bank[k] * course.Bank[Wrap(k + 1, n)] < 0) flips.Add(k);
        foreach (int k in flips)
        {
            for (int d = 0; d < BankFlipEase; d++)
            {
                // A bank of 8° is held to 0.5°, 1.5° and so on up to 7.5° over the eight points
                // nearest the flip, and is untouched from the ninth, where the limit is 8.5°.
                float limit = (d + 0.5f) * BankFlipRate;
                Limit(course.Bank, Wrap(k - d, n), limit);
                Limit(course.Bank, Wrap(k + 1 + d, n), limit);
            }
        }

        // Clamping only ever shrinks a bank, so where two flips overlap the tighter limit holds in
        // either order.
        static void Limit(float[] bank, int i, float limit) => bank[i] = Maths.Clamp(bank[i], -limit, limit);
    }

    private readonly record struct Wave(int Cycles, float Amplitude, float Phase);

    /// <summary>Rolling hills of six sine waves round the loop, flat near the start line.</summary>
    private static float[] HillProfile(CourseData course, SeededRandom random)
    {
        var waves = new Wave[6];
        for (int i = 1; i <= 4; i++)
        {
            int cycles = random.Next(0, 3) + i;
            // Dividing by i makes the long waves the high ones: the first reaches 0.3 to 1, the
            // fourth 0.075 to 0.25. These are relative sizes, which RaiseOnHills scales to metres.
            float amplitude = RangeDraw(random, 0.3f, 1) / i;
            waves[i - 1] = new Wave(cycles, amplitude, RangeDraw(random, 0, TwoPi));
        }
        for (int i = 4; i < 6; i++)
        {
            int cycles = random.Next(7, 15);
            float amplitude = RangeDraw(random, 0.03f, 0.09f);
            waves[i] = new Wave(cycles, amplitude, RangeDraw(random, 0, TwoPi));
        }
        var hills = new float[course.Count];
        for (int k = 0; k < course.Count; k++)
        {
            float h = 0;
            foreach (var wave in waves) h += Maths.Sin(wave.Phase + Cycle(course, k) * wave.Cycles) * wave.Amplitude;
            float d = course.Distance[k];
            hills[k] = h * Smooth01((Maths.Min(d, course.Length - d) - HillFadeStart) / HillFadeLength);
        }
        return hills;
    }

    private static void LevelModules(CourseData course, float[] hills)
    {
        foreach (var placement in course.Modules)
        {
            if (!placement.Module.LevelGround) continue;
            // Counts steps, not points, across the array end as well: From 98 and To 3 of 100
            // points give 5, and the mean is taken over 6.
            int span = course.Wrap(placement.To - placement.From);
            float sum = 0;
            for (int l = 0; l <= span; l++) sum += hills[course.Wrap(placement.From + l)];
            float mean = sum / (span + 1);
            for (int l = -LevelBlend; l <= span + LevelBlend; l++)
            {
                int k = course.Wrap(placement.From + l);
                // The weight is 0 at 25 points outside, 24/25 at the last point before the module,
                // and 1 from its first point to its last, which makes the module exactly level.
                hills[k] += (mean - hills[k]) * Smooth01((Maths.Min(l, span - l) + LevelBlend) / (float)LevelBlend);
            }
        }
    }

    /// <summary>Scales the hills to a grade of 4–10 % and at most 12 m of range, and adds the module lifts.</summary>
    private static void RaiseOnHills(CourseData course, float[] hills, SeededRandom random)
    {
        int n = course.Count;
        float lo = float.MaxValue, hi = -float.MaxValue, slope = 0;
        for (int k = 0; k < n; k++)
        {
            lo = Maths.Min(lo, hills[k]);
            hi = Maths.Max(hi, hills[k]);
            slope = Maths.Max(slope, Maths.Abs(hills[(k + 1) % n] - hills[k]) / 2);
        }
        float grade = RangeDraw(random, 0.4f, 1);
        // The tighter of the two limits wins. With a slope of 0.02, a range of 3 and a drawn grade
        // of 5 %, the factors are 2.5 and 4, so the hills end up 7.5 m high. The 1e-4 floors avoid
        // dividing by zero on flat hills.
        float scale = Maths.Min(grade * MaxGradeLimit / Maths.Max(slope, 1e-4f), MaxHillHeight / Maths.Max(hi - lo, 1e-4f));
        for (int k = 0; k < n; k++)
        {
            var p = course.Points[k];
            // Lifts are added unscaled, so two points on equal hill height stay apart by exactly
            // the difference of their lifts.
            course.Points[k] = p with { Y = scale * (hills[k] - lo) + BaseHeight + course.Lift[k] };
        }
        // Measured again with the lifts included, so it can exceed the grade chosen for the hills.
        float steepest = 0;
        for (int k = 0; k < n; k++)
            steepest = Maths.Max(steepest, Maths.Abs(course.Points[(k + 1) % n].Y - course.Points[k].Y) / 2);
        course.MaxGrade = steepest;
    }

    private static void PlaceGates(CourseData course)
    {
        int n = course.Count;
        int count = Maths.Max(3, Maths.RoundToInt(course.Length / CheckpointSpacing));
        var gates = new List<int> { 0 };
        for (int l = 1; l < count; l++)
        {
            int gate = Maths.RoundToInt((float)(l * n) / count) % n;
            // Open areas keep their floor free of gates.
            for (int moved = 0; moved < n && NearOpen(course, gate); moved++) gate = (gate + 1) % n;
            // Keeps the list strictly rising from 0. A gate pushed onto or past another, or round
            // to the start, is dropped, so fewer than count may remain.
            if (gate > gates[^1] && !gates.Contains(gate)) gates.Add(gate);
        }
        course.Checkpoints = [.. gates];
    }

    private static bool NearOpen(CourseData course, int gate)
    {
        for (int l = -GateOpenReach; l <= GateOpenReach; l++)
            if (course.Has(course.Wrap(gate + l), ModuleFlags.Open)) return true;
        return false;
    }

    private readonly record struct Section(float Start, float End);

    private static List<Section> ChooseDirt(CourseData course, SeededRandom random)
    {
        int n = course.Count;
        course.Dirt = new bool[n];
        var sections = new List<Section>();
        int wanted = DirtSections(random, DirtLevel);
        // Gives up after 100 tries, so a crowded or short course may get fewer sections than
        // wanted.
        for (int attempt = 0; attempt < 100 && sections.Count < wanted; attempt++)
        {
            float length = RangeDraw(random, 100, 240);
            float start = RangeDraw(random, 180, course.Length - 120 - length);
            // On a short loop the upper bound falls below 180: at 300 m with a 200 m section it is
            // -20, so the start can land close to the line or before it.
            if (start < ModuleStandoff) continue;
            float end = start + length;
            if (sections.Any(s => start < s.End + 100 && end > s.Start - 100)) continue;
            if (ModulePointWithin(course, start - ModuleStandoff, end + ModuleStandoff)) continue;
            sections.Add(new Section(start, end));
        }
        for (int k = 0; k < n; k++)
            foreach (var section in sections)
                if (course.Distance[k] >= section.Start && course.Distance[k] <= section.End) course.Dirt[k] = true;
        return sections;
    }

    private static bool ModulePointWithin(CourseData course, float from, float to)
    {
        for (int k = 0; k < course.Count; k++)
            if (course.ModuleAt[k] >= 0 && course.Distance[k] >= from && course.Distance[k] <= to) return true;
        return false;
    }

    private static void PlaceJumps(CourseData course, SeededRandom random)
    {
        int n = course.Count;
        course.Jumps.Clear();
        int wanted = random.Next(0, 3);
        for (int attempt = 0; attempt < 200 && course.Jumps.Count < wanted; attempt++)
        {
            int k = random.Next(0, n);
            // Tests against the jumps accepted so far, which is why each is added at once; sorting
            // by index waits until the end.
            if (JumpFits(course, k)) course.Jumps.Add(new CourseData.Jump(k, 8, 1));
        }
        course.Jumps = [.. course.Jumps.OrderBy(j => j.Index)];
    }

    private static bool JumpFits(CourseData course, int k)
    {
        float d = course.Distance[k];
        if (d < 150 || d > course.Length - 60 || course.Dirt[k]) return false;
        // Plain differences suffice across the line: jumps keep 150 m after it and 60 m before it,
        // so two on either side are at least 210 m apart.
        foreach (var jump in course.Jumps)
            if (Maths.Abs(course.Distance[jump.Index] - d) < 150) return false;
        foreach (int gate in course.Checkpoints)
            if (Maths.Abs(course.Distance[gate] - d) < 25) return false;
        for (int p = 0; p < course.Count; p++)
            if (course.ModuleAt[p] >= 0 && Maths.Abs(course.Distance[p] - d) < ModuleStandoff) return false;
        // The run-up and the landing: free, straight and not climbing steeply.
        for (int l = -6; l <= 23; l++)
        {
            int p = course.Wrap(k + l);
            if (course.ModuleAt[p] >= 0) return false;
            if (Maths.Abs(TurnAt(course.Points, p)) > 0.03f) return false;
            // Limits climbing only, to 0.08 m per point; a falling stretch passes.
            if ((course.Points[course.Wrap(p + 1)].Y - course.Points[p].Y) / 2 > 0.04f) return false;
        }
        return true;
    }

    private static void RoughenDirt(CourseData course, SeededRandom random, List<Section> sections)
    {
        course.DirtBump = new float[course.Count];
        foreach (var section in sections)
        {
            // The seeds select separate rows of the noise, so sections differ from one another.
            // Four draws are made per section, in this order.
            float broadSeed = RangeDraw(random, 0, 100);
            float fineSeed = RangeDraw(random, 0, 100);
            float broad = RangeDraw(random, 0.12f, 0.3f);
            float fine = RangeDraw(random, 0.02f, 0.05f);
            for (int k = 0; k < course.Count; k++)
            {
                float d = course.Distance[k];
                if (d < section.Start || d > section.End) continue;
                float fade = Smooth01(Maths.Min(d - section.Start, section.End - d) / 20);
                // Noise around 0.5 is recentred to about -1 to 1, giving long swells and finer
                // ripples of at most roughly 0.35 m together. The fade brings both to 0 at the
                // section's ends, so the road has no step there.
                float bump = fade * (broad * (Perlin.Noise(d / 22, broadSeed) - 0.5f) * 2 + fine * (Perlin.Noise(d / 7, fineSeed) - 0.5f) * 2);
                var p = course.Points[k];
                course.Points[k] = p with { Y = p.Y + bump };
                course.DirtBump[k] += bump;
            }
        }
    }
}
