using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A full loop: a straight, a climbing 270° arc onto a bridge over that straight, and a descending 90° arc.</summary>
public sealed class OverpassModule : CourseModule
{
    /// <summary>Bridge height, m.</summary>
    public const float Height = 8;

    public override string Name => "Overpass";
    public override bool LevelGround => true;

    public override ModulePath Path(SeededRandom random)
    {
        float s = Side(random);
        return new PathBuilder(0)
            .Straight(40, 0, 0)
            .Straight(90, 0, 0)
            .With(ModuleFlags.Bridge)
            .ArcRise(42, s * 270, Height, 0, 5)
            .Straight(27, 0, 0)
            // The stretch that passes over the first straight.
            .With(ModuleFlags.Bridge | ModuleFlags.NoBarrier)
            .Straight(30, 0, 0)
            .With(ModuleFlags.Bridge)
            .Straight(18, 0, 0)
            .ArcRise(60, s * 90, 0, 0, 0)
            .With(ModuleFlags.None)
            .Straight(50, 0, 0)
            .Build(16, ModuleFlags.None);
    }

    public static readonly Color RampYellow = new(0.95f, 0.78f, 0.15f, 1);
    public static readonly Color DeckGrey = new(0.5f, 0.52f, 0.55f, 1);

    // The ramp's pitch, degrees, and its slab: 6 m wide, 1 m thick, 7.1 m long.
    private const float RampPitch = 25;
    private const float RampLength = 7.1f;

    // The ramp's foot lies this far before the crossing on the lower road, and this far right of its centre.
    private const float RampBefore = 72;
    private const float RampAside = 7;

    private const float PillarThickness = 1;

    // The deck reaches from this far before the crossing up to the bridge's side.
    private const float DeckReach = 48;

    // Where the bridge and the lower road are told apart.
    private const float BridgeLift = 6, LowerLift = 0.5f;
    private const int CrossingGap = 20;

    public override void Decorate(ModuleSite site)
    {
        var props = new PropBuilder();
        HangGirders(site, props);
        JumpRamp(site, props);
        ModuleScatter.Beside(site, 9, 4, 30, (g, _) => Scenery.Leafy(props, g, site.Range(6, 9), site.Random, Scenery.LeafGreen), 4);
        site.Spawn(props, "props");
    }

    /// <summary>Steel girders under both edges of the raised road, with a cross beam every third sample.</summary>
    private static void HangGirders(ModuleSite site, PropBuilder props)
    {
        var course = site.Course;
        for (int k = 0; k < site.SampleCount - 1; k++)
        {
            int i = site.At(k), j = site.At(k + 1);
            if (!course.Has(i, ModuleFlags.Bridge) || course.Lift[i] < 1.5f) continue;
            for (int s = -1; s <= 1; s += 2)
            {
                var a = course.Edge(i, s * (site.Half(k) + 0.25f)) - Vector3.Up * 1.2f;
                var b = course.Edge(j, s * (site.Half(k + 1) + 0.25f)) - Vector3.Up * 1.2f;
                var span = b - a;
                float length = span.Length;
                var along = length < 0.00001f ? Vector3.Zero : span / length;
                Scenery.Beam(props, a, b + along * 0.3f, 1.1f, Scenery.Steel);
            }
            if (k % 3 == 0)
                Scenery.Beam(props, course.Edge(i, -site.Half(k)) - Vector3.Up * 1.4f, course.Edge(i, site.Half(k)) - Vector3.Up * 1.4f, 0.6f, Scenery.Steel);
        }
    }

    /// <summary>
    /// Where the bridge passes over the lower road: a ramp beside the lower road that launches onto a deck at the
    /// bridge's height; when the lower road comes after the bridge (a reversed module) only rails on the bridge.
    /// </summary>
    public void JumpRamp(ModuleSite site, PropBuilder props)
    {
        if (FindCrossing(site) is not var (upper, lower)) return;
        var course = site.Course;
        if (lower > upper)
        {
            RailTheBridge(site, props, upper);
            return;
        }
        var lowerPoint = course.Points[site.At(lower)];
        var lowerTangent = course.Tangents[site.At(lower)];
        var lowerRight = RightOf(lowerTangent);
        var upperTangent = course.Tangents[site.At(upper)];
        float upperY = course.Points[site.At(upper)].Y;
        float upperHalf = site.Half(upper);

        var foot = course.Points[site.At(Maths.Max(0, lower - Maths.RoundToInt(RampBefore / 2)))] + lowerRight * RampAside;
        BuildRamp(props, foot, lowerTangent);

        float deckMiddle = (upperHalf + DeckReach) * 0.5f;
        var deck = (lowerPoint - lowerTangent * deckMiddle + lowerRight * 5) with { Y = upperY - 0.5f };
        var deckTurn = Quaternion.LookRotation(lowerTangent, Vector3.Up);
        props.Box(deck, deckTurn, new Vector3(14, 1, DeckReach - upperHalf), DeckGrey);
        for (int s = -1; s <= 1; s += 2)
            props.Box((deck + lowerRight * (6.7f * s)) with { Y = upperY + 0.5f }, deckTurn, new Vector3(0.6f, 1.1f, DeckReach - upperHalf), Scenery.Steel);
        // Pillars that would stand in the lower road are left out: the deck overhangs the road there instead.
        float roadSide = site.Half(lower) + PillarThickness;
        foreach (float back in new[] { upperHalf + 4, deckMiddle, 44 })
            for (int s = -1; s <= 1; s += 2)
            {
                float across = 5.8f * s + 5;
                if (Maths.Abs(across) < roadSide) continue;
                var top = (lowerPoint - lowerTangent * back + lowerRight * across) with { Y = lowerPoint.Y };
                var ground = site.OnGround(top);
                Scenery.Beam(props, top with { Y = upperY - 1 }, ground, PillarThickness, Scenery.Steel, collide: true);
            }

        // The rail stands on the bridge side that lies ahead in the lower road's direction, away from the deck.
        float cross = lowerTangent.Z * upperTangent.X - upperTangent.Z * lowerTangent.X;
        float outward = cross >= 0 ? upperHalf + 0.25f : -(upperHalf + 0.25f);
        var upperPoint = course.Points[site.At(upper)];
        props.Box(new Vector3(upperPoint.X - upperTangent.Z * outward, upperY + 0.55f, upperPoint.Z + upperTangent.X * outward),
            Quaternion.LookRotation(upperTangent, Vector3.Up), new Vector3(0.6f, 1.1f, 30), Scenery.Steel);
    }

    /// <summary>The bridge sample and lower-road sample nearest each other in plan; the first of equals wins.</summary>
    private static (int Upper, int Lower)? FindCrossing(ModuleSite site)
    {
        var course = site.Course;
        int n = site.SampleCount;
        (int, int)? best = null;
        float nearest = float.MaxValue;
        for (int u = 0; u < n; u++)
        {
            int i = site.At(u);
            if (!course.Has(i, ModuleFlags.Bridge) || course.Lift[i] < BridgeLift) continue;
            for (int w = 0; w < n; w++)
            {
                int j = site.At(w);
                if (course.Lift[j] > LowerLift || Maths.Abs(u - w) < CrossingGap) continue;
                float dx = course.Points[i].X - course.Points[j].X, dz = course.Points[i].Z - course.Points[j].Z;
                float distance = dx * dx + dz * dz;
                if (distance < nearest)
                {
                    nearest = distance;
                    best = (u, w);
                }
            }
        }
        return best;
    }

    private static void RailTheBridge(ModuleSite site, PropBuilder props, int upper)
    {
        var course = site.Course;
        var point = course.Points[site.At(upper)];
        var tangent = course.Tangents[site.At(upper)];
        float half = site.Half(upper);
        for (int s = -1; s <= 1; s += 2)
            props.Box(point + RightOf(tangent) * (s * (half + 0.25f)) + Vector3.Up * 0.55f, Quaternion.LookRotation(tangent, Vector3.Up),
                new Vector3(0.6f, 1.1f, 30), Scenery.Steel);
    }

    /// <summary>A 6 m slab pitched up whose top surface starts at the foot, on a steel support under its high end.</summary>
    private static void BuildRamp(PropBuilder props, Vector3 foot, Vector3 tangent)
    {
        float radians = RampPitch * Maths.Deg2Rad;
        float cos = Maths.Cos(radians), sin = Maths.Sin(radians);
        var forward = tangent * cos + Vector3.Up * sin;
        var up = Vector3.Up * cos - tangent * sin;
        props.Box(foot + forward * (RampLength / 2) - up * 0.5f, Quaternion.LookRotation(forward, up), new Vector3(6, 1, RampLength), RampYellow);
        // 6.434785 = 7.1 cos 25°; 2.5005896 = 7.1 sin 25° − 0.5, standing on the ground under the slab's end.
        props.Box(foot + tangent * (6.434785f - 0.5f) + Vector3.Up * 1.2502948f, Quaternion.LookRotation(tangent, Vector3.Up),
            new Vector3(6, 2.5005896f, 1), Scenery.Steel);
    }

    private static Vector3 RightOf(Vector3 t) => new(t.Z, 0, -t.X);
}
