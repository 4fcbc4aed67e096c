/*
 * Gathers vertices and triangle indices for one mesh and turns them into a Mesh at the end. Box,
 * Bar, Wedge and CylinderX break their shapes down into Quad and Tri calls, which derive a flat
 * normal from the corner order, choose texture coordinates through GridUV and append through
 * Vertex. Plain is read at the moment a face is added, so it must be set before the shape call.
 * ToMesh comes last, since faces added later don't reach a mesh already made.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class BlockMeshes
{
    /// <summary>Collects the flat-shaded faces of one mesh: every face has vertices of its own, so all edges are hard.</summary>
    public sealed class Builder
    {
        /// <summary>
        /// Each face has a bit of its own so that Box can take any combination as its grid mask;
        /// AllFaces is their sum, 1 + 2 + 4 + 8 + 16 + 32.
        /// </summary>
        public const int Top = 1;
        public const int Bottom = 2;
        public const int Front = 4;
        public const int Back = 8;
        public const int Right = 16;
        public const int Left = 32;
        public const int AllFaces = 63;

        /// <summary>
        /// Positions, normals and coordinates run in parallel: Vertex appends to all three, and
        /// tris holds indexes into them.
        /// </summary>
        private readonly List<Vector3> verts = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> tris = [];

        // Grid coordinates count cells from the block's minimum corner.
        private readonly Vector3 half;

        /// <summary>Every vertex added while set gets the plain coordinate instead of the cell grid.</summary>
        public bool Plain;

        public Builder(Vector3 extent) => half = extent * 0.5f;

        public int VertexCount => verts.Count;

        public void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            verts.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
        }

        public Vector2 GridUV(Vector3 p, Vector3 n)
        {
            if (Plain) return PlainUV;
            // The coordinate is projected along the normal's largest axis, with ties going to x,
            // then y. The factor 4 is one over the 0.25 m cell, so in a block 0.5 m wide x runs
            // from 0 to 2, one unit per cell.
            float ax = Maths.Abs(n.X), ay = Maths.Abs(n.Y), az = Maths.Abs(n.Z);
            if (ax >= ay && ax >= az) return new((p.Z + half.Z) * 4f, (p.Y + half.Y) * 4f);
            if (ay >= az) return new((p.X + half.X) * 4f, (p.Z + half.Z) * 4f);
            return new((p.X + half.X) * 4f, (p.Y + half.Y) * 4f);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            Vector3 n = FlatNormal(a, b, c);
            Quad(a, b, c, d, GridUV(a, n), GridUV(b, n), GridUV(c, n), GridUV(d, n));
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            // The corner order sets both the normal and the triangle winding, so swapping corners
            // turns the face around. Only a, b and c enter the normal; d has to lie in their
            // plane. The quad is split along the diagonal from a to c.
            Vector3 n = FlatNormal(a, b, c);
            int s = verts.Count;
            Vertex(a, n, ua);
            Vertex(b, n, ub);
            Vertex(c, n, uc);
            Vertex(d, n, ud);
            tris.Add(s); tris.Add(s + 1); tris.Add(s + 2);
            tris.Add(s); tris.Add(s + 2); tris.Add(s + 3);
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            Vector3 n = FlatNormal(a, b, c);
            int s = verts.Count;
            Vertex(a, n, GridUV(a, n));
            Vertex(b, n, GridUV(b, n));
            Vertex(c, n, GridUV(c, n));
            tris.Add(s); tris.Add(s + 1); tris.Add(s + 2);
        }

        public void Box(Vector3 center, Vector3 size) => Box(center, size, Quaternion.Identity, AllFaces);

        /// <summary>A box turned by rotation about its centre; faces outside the grid mask get plain coordinates.</summary>
        public void Box(Vector3 center, Vector3 size, Quaternion rotation, int grid)
        {
            Vector3 h = size * 0.5f;
            // Arguments of -1 or 1 select a corner, which is scaled by the half size, turned and
            // then moved to the centre.
            Vector3 P(float x, float y, float z) => center + rotation * new Vector3(h.X * x, h.Y * y, h.Z * z);

            // The mask can only take the grid away: if Plain was already set, every face stays
            // plain. With grid = Top, the top face keeps the cells and the other five lose them.
            // The caller's value is put back at the end.
            bool saved = Plain;
            Plain = saved || (grid & Top) == 0;
            Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));
            Plain = saved || (grid & Bottom) == 0;
            Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
            Plain = saved || (grid & Front) == 0;
            Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
            Plain = saved || (grid & Back) == 0;
            Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1));
            Plain = saved || (grid & Right) == 0;
            Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));
            Plain = saved || (grid & Left) == 0;
            Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1));
            Plain = saved;
        }

        /// <summary>A box from a to b in the x-y plane, its length along the segment.</summary>
        public void Bar(Vector3 a, Vector3 b, float thickness, float depth)
        {
            // Both ends should share the same z, because the angle ignores z while the length
            // includes it. From (0, 0) to (1, 1) the box is 1.41 long and turned by 45 degrees.
            float angle = Maths.Atan2(b.Y - a.Y, b.X - a.X);
            Box((a + b) * 0.5f, new Vector3((b - a).Length, thickness, depth), Turn(Vector3.Forward, angle), AllFaces);
        }

        /// <summary>The wedge body: high edge at the back, the slope down to the front bottom edge.</summary>
        public void Wedge(Vector3 s)
        {
            float x0 = -s.X / 2, x1 = s.X / 2, y0 = -s.Y / 2, y1 = s.Y / 2, z0 = -s.Z / 2, z1 = s.Z / 2;
            Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1));
            Quad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0));

            // Projecting along an axis would stretch the cells on a slope, so they are counted
            // along its true length: 0.5 high and 1 deep gives 4 × 1.118 = 4.47, rounded to 4.
            int slopeCells = Maths.RoundToInt(4f * Maths.Sqrt(s.Y * s.Y + s.Z * s.Z));
            Vector3 a = new(x0, y1, z0), b = new(x0, y0, z1), c = new(x1, y0, z1), d = new(x1, y1, z0);
            if (Plain) Quad(a, b, c, d);
            else
            {
                // Whole cells along the slope, however steep it is.
                float m = Maths.Max(1, slopeCells);
                Quad(a, b, c, d, new(0, m), new(0, 0), new(4f * s.X, 0), new(4f * s.X, m));
            }

            Tri(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z0));
            Tri(new(x1, y0, z0), new(x1, y1, z0), new(x1, y0, z1));
        }

        /// <summary>A prism about an axis parallel to x; with knobs every other segment is sunk by that fraction.</summary>
        public void CylinderX(Vector3 c, float r, float width, int sides, float knobs)
        {
            if (sides < 1) return;
            float x0 = c.X - width / 2, x1 = c.X + width / 2;
            // The index wraps, so the last segment is compared with the first. With 20 sides the
            // odd segments are sunk; an odd count sinks both the first and the last, which then
            // lie side by side.
            float Radius(int i) => knobs > 0 && (sides + i % sides) % 2 == 1 ? (1 - knobs) * r : r;
            Vector3 P(float alpha, float x, float rho) => new(x, c.Y + Maths.Sin(alpha) * rho, c.Z + Maths.Cos(alpha) * rho);

            for (int i = 0; i < sides; i++)
            {
                // Angle 0 points along +z and grows towards +y. Each segment keeps its own radius
                // at both edges, which is why neighbours can differ at a shared angle.
                float a0 = i * Maths.Pi * 2 / sides, a1 = (i + 1) * Maths.Pi * 2 / sides;
                float r0 = Radius(i), r1 = Radius(i + 1);
                Quad(P(a0, x0, r0), P(a0, x1, r0), P(a1, x1, r0), P(a1, x0, r0));
                Tri(new(x1, c.Y, c.Z), P(a1, x1, r0), P(a0, x1, r0));
                Tri(new(x0, c.Y, c.Z), P(a0, x0, r0), P(a1, x0, r0));
                if (Maths.Approximately(r0, r1)) continue;
                // A radial wall where the tread steps, facing the lower segment.
                if (r0 > r1) Quad(P(a1, x0, r1), P(a1, x0, r0), P(a1, x1, r0), P(a1, x1, r1));
                else Quad(P(a1, x0, r0), P(a1, x1, r0), P(a1, x1, r1), P(a1, x0, r1));
            }
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name)
            {
                Positions = [.. verts],
                Normals = [.. normals],
                Uvs = [.. uvs],
                Triangles = [.. tris],
            };
            // Bounds depend on the positions, so they are computed after those are set.
            mesh.RecalculateBounds();
            return mesh;
        }

        private static Vector3 FlatNormal(Vector3 a, Vector3 b, Vector3 c)
        {
            Vector3 n = Vector3.Cross(b - a, c - a);
            // The length is twice the triangle's area. A nearly flat triangle gets a zero normal
            // instead of a division by almost nothing.
            float length = n.Length;
            return length > 1e-5f ? n / length : Vector3.Zero;
        }
    }
}
