using Tarnwick.Platform;

namespace Tarnwick.Tests.Design;

/// <summary>
/// Checks that a mesh is a union of closed, outward-facing solids, independently of how it was built: every stored
/// normal agrees with its triangle's winding, edges shared by faces are walked both ways, every connected piece
/// encloses a positive volume, and the generalised winding number of the whole mesh is 1 or more just behind each
/// face and 0 or more just in front of it (whole numbers on both sides, so no piece is open).
/// </summary>
internal static class SolidCheck
{
    private const double Offset = 1e-4;

    public static void AssertOutward(Mesh mesh)
    {
        var p = Points(mesh);
        int[] t = mesh.Triangles;
        var faces = AssertNormalsMatchWinding(mesh);
        if (faces.Count == 0) return;

        AssertSharedEdgesWalkedBothWays(mesh, p, t, faces);
        foreach (var piece in Pieces(p, t, faces))
            Assert.True(SignedVolume(p, t, piece) > 0, $"{mesh.Name}: a piece of {piece.Count} triangles encloses no positive volume");
        foreach (int f in faces)
        {
            var a = p[t[3 * f]];
            var n = Cross(Sub(p[t[3 * f + 1]], a), Sub(p[t[3 * f + 2]], a));
            n = Scale(n, 1 / Len(n));
            var g = Scale(Add(Add(a, p[t[3 * f + 1]]), p[t[3 * f + 2]]), 1.0 / 3);
            double front = Winding(p, t, faces, Add(g, Scale(n, Offset)));
            double behind = Winding(p, t, faces, Add(g, Scale(n, -Offset)));
            Assert.True(Math.Abs(front - Math.Round(front)) < 0.01 && Math.Abs(behind - Math.Round(behind)) < 0.01,
                $"{mesh.Name}: the surface is open near triangle {f} (winding {front:0.###} / {behind:0.###})");
            Assert.True(front > -0.5 && behind > 0.5, $"{mesh.Name}: triangle {f} faces inward (winding {front:0.###} / {behind:0.###})");
        }
    }

    /// <summary>Every stored normal is its triangle's unit winding normal, or zero where the triangle has no area; gives the triangles with area.</summary>
    public static List<int> AssertNormalsMatchWinding(Mesh mesh)
    {
        var p = Points(mesh);
        int[] t = mesh.Triangles;
        Assert.True(t.Length % 3 == 0, mesh.Name);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        var faces = new List<int>();
        for (int f = 0; f < t.Length / 3; f++)
        {
            var n = Cross(Sub(p[t[3 * f + 1]], p[t[3 * f]]), Sub(p[t[3 * f + 2]], p[t[3 * f]]));
            double length = Len(n);
            for (int k = 0; k < 3; k++)
            {
                var stored = mesh.Normals[t[3 * f + k]];
                if (length <= 1e-5)
                    Assert.True(stored == Vector3.Zero, $"{mesh.Name}: triangle {f} has no area but a normal {stored}");
                else
                    Assert.True(Dot(Scale(n, 1 / length), (stored.X, stored.Y, stored.Z)) > 0.9999,
                        $"{mesh.Name}: triangle {f} winds against its normal {stored}");
            }
            if (length > 1e-5) faces.Add(f);
        }
        return faces;
    }

    private static (double X, double Y, double Z)[] Points(Mesh mesh) =>
        mesh.Positions.Select(v => (X: (double)v.X, Y: (double)v.Y, Z: (double)v.Z)).ToArray();

    private static void AssertSharedEdgesWalkedBothWays(Mesh mesh, (double X, double Y, double Z)[] p, int[] t, List<int> faces)
    {
        var uses = new Dictionary<((long, long, long), (long, long, long)), int>();
        foreach (int f in faces)
            for (int k = 0; k < 3; k++)
            {
                var from = Key(p[t[3 * f + k]]);
                var to = Key(p[t[3 * f + (k + 1) % 3]]);
                uses[(from, to)] = uses.GetValueOrDefault((from, to)) + 1;
            }
        foreach (var ((from, to), count) in uses)
        {
            int back = uses.GetValueOrDefault((to, from));
            // An edge met only once is a T-junction against a longer edge (the steps of a knobbly tread).
            if (count + back >= 2)
                Assert.True(count == back, $"{mesh.Name}: an edge is walked {count} times one way and {back} the other");
        }
    }

    private static List<List<int>> Pieces((double X, double Y, double Z)[] p, int[] t, List<int> faces)
    {
        var parent = new Dictionary<int, int>();
        foreach (int f in faces) parent[f] = f;
        int Find(int f) => parent[f] == f ? f : parent[f] = Find(parent[f]);
        var firstByEdge = new Dictionary<((long, long, long), (long, long, long)), int>();
        foreach (int f in faces)
            for (int k = 0; k < 3; k++)
            {
                var u = Key(p[t[3 * f + k]]);
                var v = Key(p[t[3 * f + (k + 1) % 3]]);
                var edge = u.CompareTo(v) < 0 ? (u, v) : (v, u);
                if (firstByEdge.TryGetValue(edge, out int other)) parent[Find(f)] = Find(other);
                else firstByEdge[edge] = f;
            }
        return faces.GroupBy(Find).Select(g => g.ToList()).ToList();
    }

    private static double SignedVolume((double X, double Y, double Z)[] p, int[] t, List<int> piece) =>
        piece.Sum(f => Dot(p[t[3 * f]], Cross(p[t[3 * f + 1]], p[t[3 * f + 2]]))) / 6;

    /// <summary>Sum of the solid angles of the triangles seen from q, over 4π.</summary>
    private static double Winding((double X, double Y, double Z)[] p, int[] t, List<int> faces, (double X, double Y, double Z) q)
    {
        double total = 0;
        foreach (int f in faces)
        {
            var a = Sub(p[t[3 * f]], q);
            var b = Sub(p[t[3 * f + 1]], q);
            var c = Sub(p[t[3 * f + 2]], q);
            double la = Len(a), lb = Len(b), lc = Len(c);
            double numerator = Dot(a, Cross(b, c));
            double denominator = la * lb * lc + Dot(a, b) * lc + Dot(a, c) * lb + Dot(b, c) * la;
            total += 2 * Math.Atan2(numerator, denominator);
        }
        return total / (4 * Math.PI);
    }

    private static (long, long, long) Key((double X, double Y, double Z) v) =>
        ((long)Math.Round(v.X * 1e6), (long)Math.Round(v.Y * 1e6), (long)Math.Round(v.Z * 1e6));

    private static (double X, double Y, double Z) Add((double X, double Y, double Z) a, (double X, double Y, double Z) b) => (a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    private static (double X, double Y, double Z) Sub((double X, double Y, double Z) a, (double X, double Y, double Z) b) => (a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    private static (double X, double Y, double Z) Scale((double X, double Y, double Z) a, double s) => (a.X * s, a.Y * s, a.Z * s);
    private static double Dot((double X, double Y, double Z) a, (double X, double Y, double Z) b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    private static double Len((double X, double Y, double Z) a) => Math.Sqrt(Dot(a, a));
    private static (double X, double Y, double Z) Cross((double X, double Y, double Z) a, (double X, double Y, double Z) b) =>
        (a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
}
