using Tarnwick.Platform;
using Frame = Tarnwick.Game.CoasterLayout.Frame;

namespace Tarnwick.Game;

public sealed partial class CoasterSupports
{
    /// <summary>Two parallel vertical timber walls along a stretch of track that rolls past vertical.</summary>
    public sealed class Wall
    {
        /// <summary>At height 0.</summary>
        public Vector3 origin;

        /// <summary>Horizontal unit vector along the wall.</summary>
        public Vector3 along;

        /// <summary>Horizontal unit vector across the wall.</summary>
        public Vector3 normal;

        public float uMin, uMax;

        /// <summary>The two faces along the normal from the origin: 0 on the −normal side, 1 on the +normal side.</summary>
        public readonly float[] offsets = new float[2];

        public float lowestTrack = float.MaxValue;
        public readonly List<Vector3> points = [];
    }

    private const float k_WallStep = 0.02f;
    private const float k_MaxWallSpread = 0.1f;

    /// <summary>Track this close along the wall widens it; and the wall reaches this far past its track.</summary>
    private const float wallEndRoom = 0.012f;

    /// <summary>How many wall steps either side of a stretch are searched for neighbouring track.</summary>
    private const int wallNeighbourSteps = 25;

    private int LastWallStep => Maths.FloorToInt(m_Src.Length / k_WallStep);

    /// <summary>Whether the track at a wall step is upright enough for a bent; the gap counts as upright.</summary>
    public bool UprightAt(int step)
    {
        float distance = step * k_WallStep;
        if (m_Src.Gap >= 0 && m_Src.CurveAt(distance, out _) == m_Src.Gap) return true;
        return m_Src.FrameAt(distance).Up.Y >= k_UprightBents;
    }

    /// <summary>A wall starts at the first step of every run of track that is not upright.</summary>
    private void BuildWalls(float start, float length, CoasterMeshBuilder builder)
    {
        int first = Math.Max(0, Maths.CeilToInt(start / k_WallStep - 0.0001f));
        int end = Maths.CeilToInt((start + length) / k_WallStep - 0.0001f);
        for (int j = first; j < end; j++)
            if (!UprightAt(j) && (j == 0 || UprightAt(j - 1)) && FindWall(j * k_WallStep, out var wall))
                BuildWall(builder, wall);
    }

    /// <summary>The wall of the non-upright run at a distance; false where the track never passes vertical or the run is too spread.</summary>
    public bool FindWall(float distance, out Wall wall)
    {
        var found = wall = new Wall();
        int last = LastWallStep;
        int s = Maths.Clamp(Maths.FloorToInt(distance / k_WallStep + 0.0001f), 0, last);
        if (UprightAt(s))
        {
            if (s >= last) return false;
            s++;
            if (UprightAt(s)) return false;
        }
        int runStart = s;
        while (runStart > 0 && !UprightAt(runStart - 1)) runStart--;
        int runEnd = s;
        while (runEnd < last && !UprightAt(runEnd + 1)) runEnd++;
        int before = runStart - 1, after = runEnd + 1;

        float minUp = 1f;
        for (int i = Math.Max(before, 0); i <= Math.Min(last, after); i++)
        {
            Frame f = m_Src.FrameAt(i * k_WallStep);
            wall.points.Add(f.Position);
            wall.lowestTrack = Maths.Min(wall.lowestTrack, f.Position.Y);
            minUp = Maths.Min(minUp, f.Up.Y);
        }
        if (wall.points.Count == 0 || minUp >= 0f) return false;
        Vector3 startForward = m_Src.FrameAt(runStart * k_WallStep).Forward;
        if (!OrientWall(wall, new Vector3(startForward.X, 0f, startForward.Z))) return false;

        float vMin = float.MaxValue, vMax = float.MinValue;
        void Widen(Vector3 p)
        {
            float v = Vector3.Dot(p - found.origin, found.normal);
            vMin = Maths.Min(vMin, v);
            vMax = Maths.Max(vMax, v);
        }
        foreach (var p in wall.points) Widen(p);
        // Track passing close by along the wall must fit between the faces too.
        for (int j = Math.Max(0, runStart - wallNeighbourSteps); j <= Math.Min(last, runEnd + wallNeighbourSteps); j++)
        {
            if (j >= before && j <= after) continue;
            Vector3 p = m_Src.FrameAt(j * k_WallStep).Position;
            float u = Vector3.Dot(p - wall.origin, wall.along);
            if (u >= wall.uMin - wallEndRoom && u <= wall.uMax + wallEndRoom) Widen(p);
        }
        if (vMax - vMin > k_MaxWallSpread) return false;
        float faceOffset = Inverted ? 0.112f : 0.097f;
        wall.offsets[0] = vMin - faceOffset;
        wall.offsets[1] = vMax + faceOffset;
        wall.uMin -= wallEndRoom;
        wall.uMax += wallEndRoom;
        return true;
    }

    /// <summary>Lays the wall along the principal direction of its track points in plan, or along the track where they bunch up.</summary>
    private static bool OrientWall(Wall wall, Vector3 fallbackForward)
    {
        float mx = 0f, mz = 0f;
        foreach (var p in wall.points)
        {
            mx += p.X;
            mz += p.Z;
        }
        mx /= wall.points.Count;
        mz /= wall.points.Count;
        float sxx = 0f, szz = 0f, sxz = 0f;
        foreach (var p in wall.points)
        {
            sxx += (p.X - mx) * (p.X - mx);
            szz += (p.Z - mz) * (p.Z - mz);
            sxz += (p.X - mx) * (p.Z - mz);
        }
        if (sxx + szz > 1e-5f)
        {
            float angle = 0.5f * Maths.Atan2(2f * sxz, sxx - szz);
            wall.along = new Vector3(Maths.Cos(angle), 0f, Maths.Sin(angle));
        }
        else wall.along = fallbackForward.Normalized;
        if (wall.along.SqrLength < 0.5f) return false;
        wall.normal = Vector3.Cross(Vector3.Up, wall.along);
        wall.origin = new Vector3(mx, 0f, mz);
        wall.uMin = float.MaxValue;
        wall.uMax = float.MinValue;
        foreach (var p in wall.points)
        {
            float u = Vector3.Dot(p - wall.origin, wall.along);
            wall.uMin = Maths.Min(wall.uMin, u);
            wall.uMax = Maths.Max(wall.uMax, u);
        }
        return true;
    }

    /// <summary>Both faces as rows of posts with girts, X-braced bays and caps, then cross ties under the track.</summary>
    private void BuildWall(CoasterMeshBuilder builder, Wall wall)
    {
        int n = Math.Max(1, Maths.CeilToInt((wall.uMax - wall.uMin) / Spacing));
        float gap = (wall.uMax - wall.uMin) / n;
        var has = new bool[2, n + 1];
        var tops = new Vector3[2, n + 1];
        var bottoms = new Vector3[2, n + 1];
        for (int face = 0; face < 2; face++)
        {
            for (int j = 0; j <= n; j++)
                has[face, j] = PlaceWallPost(builder, wall, face, wall.uMin + gap * j, gap, out tops[face, j], out bottoms[face, j]);
            BraceWallFace(builder, wall, face, n, has, tops, bottoms);
        }
        TieWallFaces(builder, wall, n, has, tops, bottoms);
    }

    /// <summary>A wall post under the highest track near it: straight down when clear, else battered over lower track.</summary>
    private bool PlaceWallPost(CoasterMeshBuilder builder, Wall wall, int face, float u, float gap, out Vector3 top, out Vector3 bottom)
    {
        top = bottom = default;
        float height = float.MinValue;
        foreach (var p in wall.points)
            if (Maths.Abs(Vector3.Dot(p - wall.origin, wall.along) - u) <= 0.75f * gap) height = Maths.Max(height, p.Y + 0.035f);
        if (height == float.MinValue) return false;
        Vector3 plan = wall.origin + wall.along * u + wall.normal * wall.offsets[face];
        top = new Vector3(plan.X, height, plan.Z);
        bottom = new Vector3(top.X, groundAt(top), top.Z);
        bool full = top.Y - bottom.Y > 0.01f && !forbidden(bottom) && IsClear(top, bottom, 0.006f);
        if (!full && !(TryPost(top, Vector3.Zero, out bottom, out full) && IsClear(top, bottom, 0.006f))) return false;
        if (full) AddPost(builder, top, bottom, wall.along);
        else AddPostMember(builder, top, bottom, wall.along);
        return true;
    }

    private void BraceWallFace(CoasterMeshBuilder builder, Wall wall, int face, int n, bool[,] has, Vector3[,] tops, Vector3[,] bottoms)
    {
        builder.Submesh = BentSlot;
        for (int k = 0; k < n; k++)
        {
            if (!has[face, k] || !has[face, k + 1]) continue;
            Vector3 topA = tops[face, k], topB = tops[face, k + 1], bottomA = bottoms[face, k], bottomB = bottoms[face, k + 1];
            float limit = Maths.Min(topA.Y, topB.Y) - 0.01f;
            Vector3 lastA = default, lastB = default;
            bool any = false;
            for (float v = GirtLevelAbove(Maths.Max(bottomA.Y, bottomB.Y), 0.05f); v < limit; v += Girt)
            {
                Vector3 a = PostAt(topA, bottomA, v), b = PostAt(topB, bottomB, v);
                TryBeam(builder, a, b, Vector3.Up, -1f);
                if (any)
                {
                    TryBeam(builder, lastA, b, wall.normal, -1f);
                    TryBeam(builder, lastB, a, wall.normal, -1f);
                }
                lastA = a;
                lastB = b;
                any = true;
            }
            TryBeam(builder, topA, topB, Vector3.Up, -1f);
            if (any)
            {
                TryBeam(builder, lastA, topB, wall.normal, -1f);
                TryBeam(builder, lastB, topA, wall.normal, -1f);
            }
        }
    }

    /// <summary>Ties across from face to face, below the lowest track of the stretch.</summary>
    private void TieWallFaces(CoasterMeshBuilder builder, Wall wall, int n, bool[,] has, Vector3[,] tops, Vector3[,] bottoms)
    {
        builder.Submesh = BentSlot;
        for (int j = 0; j <= n; j++)
        {
            if (!has[0, j] || !has[1, j]) continue;
            float limit = Maths.Min(wall.lowestTrack - 0.05f, Maths.Min(tops[0, j].Y, tops[1, j].Y));
            for (float level = GirtLevelAbove(Maths.Max(bottoms[0, j].Y, bottoms[1, j].Y), 0.05f); level < limit; level += Girt)
            {
                Vector3 a = PostAt(tops[0, j], bottoms[0, j], level), b = PostAt(tops[1, j], bottoms[1, j], level);
                if (IsClear(a, b, 0.004f)) AddBeam(builder, a, b, braceSize, braceSize, Vector3.Up);
            }
        }
    }
}
