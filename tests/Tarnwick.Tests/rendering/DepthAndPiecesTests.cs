/*
 * Checks that distant surfaces a small gap apart keep their depth order, that the frame counts
 * match what is in view, and that big meshes are split into pieces which can be left out one by
 * one. The picture tests build a scene, capture it, then read the pixels or the shared renderer's
 * LastStats, which must be read after the capture it describes. The splitting tests call
 * MeshPieces.Split directly on a generated grid and look at the index ranges and bounds it
 * returns.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Rendering;

[Collection(DisplayCollection.Name)]
public class DepthAndPiecesTests
{
    private const int Width = 160, Height = 120;

    private static Material Unlit(Color color)
    {
        var m = new Material(Shader.Unlit, "flat");
        m.SetColor("_BaseColor", color);
        return m;
    }

    /// <summary>A square facing −z (toward a camera at the origin looking +z).</summary>
    private static Mesh Square(float size)
    {
        float h = size * 0.5f;
        // Seen from −z the corners run bottom left, top left, top right, bottom right, so both
        // triangles wind clockwise for that viewer.
        var mesh = new Mesh("square")
        {
            Positions = [new(-h, -h, 0), new(-h, h, 0), new(h, h, 0), new(h, -h, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    [Theory]
    [InlineData(300f)]
    [InlineData(1500f)]
    public void Surfaces_a_centimetre_and_a_half_apart_far_away_do_not_fight(float distance)
    {
        var scene = new Scene();
        // The nearer one is drawn first, so a depth test that cannot tell them apart lets the farther red win.
        var near = TestMeshes.Place(scene, "near", Square(distance * 4f), Unlit(new Color(0, 1, 0)), new Vector3(0, 0, distance - 0.015f));
        var far = TestMeshes.Place(scene, "far", Square(distance * 4f), Unlit(new Color(1, 0, 0)), new Vector3(0, 0, distance));
        // Tilted a little so depth varies across the picture, as on real ground.
        near.Transform.Rotation = Quaternion.Euler(0, 25, 0);
        far.Transform.Rotation = Quaternion.Euler(0, 25, 0);
        // Replaces the offset along z given at creation: the gap now runs along the tilted normal,
        // so the planes are parallel and 1.5 cm apart everywhere.
        near.Transform.Position = far.Transform.Position - far.Transform.Rotation * Vector3.Forward * 0.015f;
        var camera = TestMeshes.Camera(scene, Vector3.Zero, new Vector3(0, 0, 1));
        camera.Far = 3000f;
        camera.Clear = CameraClear.SolidColor;
        camera.Shadows = false;

        var pixels = OffscreenRenderer.Capture(scene, camera, Width, Height);
        // Mixed colours count as neither. Of 19,200 pixels more than 17,280 must be green, but a
        // single red one fails the test.
        int red = pixels.Count(p => p.R > 128 && p.G < 100), green = pixels.Count(p => p.G > 128 && p.R < 100);
        Assert.True(green > pixels.Length * 0.9, $"the nearer surface covers the view at {distance} m");
        Assert.Equal(0, red);
    }

    // Two squares of two triangles in view and one behind the camera; a sky clear adds its one screen triangle.
    [Theory]
    [InlineData(CameraClear.SolidColor, 2, 4)]
    [InlineData(CameraClear.Sky, 3, 5)]
    public void The_counts_of_a_frame_hold_every_draw_call_and_triangle_in_view(CameraClear clear, int drawCalls, long triangles)
    {
        var scene = new Scene();
        TestMeshes.Place(scene, "left", Square(1f), Unlit(new Color(0, 1, 0)), new Vector3(-1, 0, 5));
        TestMeshes.Place(scene, "right", Square(1.5f), Unlit(new Color(0, 0, 1)), new Vector3(1, 0, 5));
        TestMeshes.Place(scene, "behind", Square(2f), Unlit(new Color(1, 0, 0)), new Vector3(0, 0, -5));
        var camera = TestMeshes.Camera(scene, Vector3.Zero, new Vector3(0, 0, 1));
        camera.Clear = clear;
        camera.Shadows = false;

        OffscreenRenderer.Capture(scene, camera, Width, Height);
        var stats = OffscreenRenderer.Shared.LastStats;
        Assert.Equal(drawCalls, stats.DrawCalls);
        Assert.Equal(triangles, stats.Triangles);
    }

    /// <summary>
    /// Builds a flat grid at y = 0, centred on the origin, whose cells share their corner vertices.
    /// With 10 cells a side it has 11 × 11 = 121 vertices and 10 × 10 × 6 = 600 indices.
    /// </summary>
    private static Mesh Grid(int cells, float step)
    {
        int n = cells + 1;
        var positions = new Vector3[n * n];
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++) positions[r * n + c] = new Vector3(c * step - cells * step / 2, 0, r * step - cells * step / 2);
        var triangles = new int[cells * cells * 6];
        int i = 0;
        for (int r = 0; r < cells; r++)
            for (int c = 0; c < cells; c++)
            {
                // v is the cell's corner with the lowest x and z, v + 1 its neighbour along x and
                // v + n its neighbour along z. The corner order makes both triangles face up.
                int v = r * n + c;
                triangles[i++] = v; triangles[i++] = v + n; triangles[i++] = v + 1;
                triangles[i++] = v + 1; triangles[i++] = v + n; triangles[i++] = v + n + 1;
            }
        var mesh = new Mesh("grid") { Positions = positions, Triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    [Fact]
    public void A_big_mesh_is_split_into_pieces_that_cover_it_and_those_behind_the_camera_are_not_drawn()
    {
        var scene = new Scene();
        // 2 km square, 320 × 320 cells: 204,800 triangles.
        var grid = Grid(320, 6.25f);
        var lit = new Material(Shader.Lit, "ground");
        lit.SetColor("_BaseColor", new Color(0.4f, 0.6f, 0.3f));
        TestMeshes.Place(scene, "ground", grid, lit, Vector3.Zero);
        TestMeshes.Sun(scene, new Vector3(0.3f, -1f, 0.4f));
        // Near one edge looking outward over it: most of the ground lies behind.
        var camera = TestMeshes.Camera(scene, new Vector3(0, 20, 900), new Vector3(0, 0, 1000));

        var pixels = OffscreenRenderer.Capture(scene, camera, Width, Height);
        var stats = OffscreenRenderer.Shared.LastStats;
        // The cast expects the renderer's own mesh data here, so it has to come after the capture.
        var gpu = (GpuMesh)grid.RendererData!;
        // With at most MaxTriangles in a piece, 204,800 triangles need at least this many; the
        // integer division rounds the bound down.
        Assert.True(gpu.Pieces.Length >= 204800 / MeshPieces.MaxTriangles, $"split into {gpu.Pieces.Length} pieces");

        Assert.True(stats.PiecesDrawn > 0 && stats.PiecesDrawn < gpu.Pieces.Length / 2,
            $"drew {stats.PiecesDrawn} of {gpu.Pieces.Length} pieces");
        Assert.True(stats.ShadowPiecesDrawn < gpu.Pieces.Length * 4, $"shadow pieces {stats.ShadowPiecesDrawn}");
        // Green above blue tells the ground colour (0.4, 0.6, 0.3) from the blue sky.
        int groundPixels = pixels.Count(p => p.G > p.B && p.G > 60);
        Assert.True(groundPixels > pixels.Length / 4, "the ground ahead is drawn");
    }

    [Fact]
    public void Splitting_keeps_every_triangle_once_inside_its_piece_s_bounds()
    {
        var grid = Grid(200, 5f);
        var original = grid.Triangles.Select(i => (uint)i).ToArray();
        // Split may reorder the array it is given, so it gets a copy and the untouched order stays
        // available for comparison.
        var indices = original.ToArray();
        var (pieces, bySubmesh) = MeshPieces.Split(grid.Positions, indices, [(0, indices.Length)]);

        Assert.Equal((0, pieces.Length), bySubmesh[0]);
        Assert.True(pieces.Length >= 80000 / MeshPieces.MaxTriangles);
        Assert.Equal(indices.Length, pieces.Sum(p => p.Count));
        var expected = new List<(uint, uint, uint)>();
        for (int t = 0; t < original.Length; t += 3) expected.Add((original[t], original[t + 1], original[t + 2]));
        var found = new List<(uint, uint, uint)>();
        // Each piece must start where the one before it ended. Together with the sum of counts
        // above, this proves that the pieces cover the index array without gap or overlap.
        int next = 0;
        foreach (var piece in pieces)
        {
            Assert.Equal(next, piece.Start);
            next += piece.Count;
            Assert.True(piece.Count / 3 <= MeshPieces.MaxTriangles && piece.Count % 3 == 0);
            for (int k = piece.Start; k < piece.Start + piece.Count; k += 3)
            {
                found.Add((indices[k], indices[k + 1], indices[k + 2]));
                for (int j = 0; j < 3; j++) Assert.True(Inside(piece.Bounds, grid.Positions[indices[k + j]]));
            }
        }
        // Sorting ignores the order of the triangles but not that of the corners within one, so a
        // lost, doubled or rewound triangle fails here.
        Assert.Equal(expected.Order(), found.Order());
        // Spatial pieces: together their footprints are about the grid's, not each the whole grid.
        Assert.All(pieces, p => Assert.True(p.Bounds.Size.X * p.Bounds.Size.Z < 1000f * 1000f / 2f));
    }

    [Fact]
    public void A_small_submesh_stays_one_piece_in_place()
    {
        var grid = Grid(10, 1f);
        var indices = grid.Triangles.Select(i => (uint)i).ToArray();
        var before = indices.ToArray();
        // The grid's 200 triangles are passed as two submeshes of 100 triangles, 300 indices each.
        var (pieces, bySubmesh) = MeshPieces.Split(grid.Positions, indices, [(0, 300), (300, 300)]);
        // Each pair is the submesh's first piece and its number of pieces, so the second submesh
        // begins at piece 1.
        Assert.Equal([(0, 1), (1, 1)], bySubmesh);
        // The expected bounds come from the piece itself, so this checks only its start and count.
        Assert.Equal(new MeshPieces.Piece(300, 300, pieces[1].Bounds), pieces[1]);
        Assert.Equal(before, indices);
    }

    /// <summary>
    /// The box is widened by 0.001 on each side to allow for float rounding, which matters most
    /// along y, where the grid has no height.
    /// </summary>
    private static bool Inside(Bounds box, Vector3 p) =>
        p.X >= box.Min.X - 1e-3f && p.X <= box.Max.X + 1e-3f && p.Y >= box.Min.Y - 1e-3f && p.Y <= box.Max.Y + 1e-3f
        && p.Z >= box.Min.Z - 1e-3f && p.Z <= box.Max.Z + 1e-3f;
}
