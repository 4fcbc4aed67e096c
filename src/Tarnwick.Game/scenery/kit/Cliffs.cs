using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Rough cliff walls rising beside both road edges, broken where the road tunnels or meets another road.</summary>
public static class Cliffs
{
    // Ten vertices up the face from 1.5 m below the road, then the lip.
    private const int FaceVertices = 10;

    /// <summary>
    /// Strips of wall along the left then the right side; height gives the wall's top per sample (no wall below 1 m),
    /// paint colours the face by height above the road and top colours the lip.
    /// </summary>
    public static void Walls(ModuleSite site, MeshBuild m, Func<int, float> height, float lipDepth, Func<float, Color> paint, Color top)
    {
        var row = new int[FaceVertices + 1];
        var previous = new int[FaceVertices + 1];
        for (int s = -1; s <= 1; s += 2)
        {
            bool hasPrevious = false;
            for (int j = 0; j < site.SampleCount; j++)
            {
                float wallTop = height(j);
                bool standing = wallTop >= 1 && !site.InTunnel(j)
                    && !site.NearOtherRoad(site.Point(j, s * (site.Half(j) + 0.5f + 8)), 1);
                if (!standing)
                {
                    hasPrevious = false;
                    continue;
                }
                BuildRow(site, m, j, s, wallTop, lipDepth, paint, top, row);
                if (hasPrevious) Join(m, previous, row, -s * site.Course.Right(site.At(j)));
                (previous, row) = (row, previous);
                hasPrevious = true;
            }
        }
    }

    private static void BuildRow(ModuleSite site, MeshBuild m, int j, int s, float wallTop, float lipDepth,
        Func<float, Color> paint, Color top, int[] row)
    {
        var right = site.Course.Right(site.At(j));
        var centre = site.Point(j, 0);
        var inward = right * -s;
        for (int v = 0; v < FaceVertices; v++)
        {
            float t = v / 9f;
            float noise = Perlin.Noise(centre.X * 0.09f + 0.61f * v, 13 * s + centre.Z * 0.09f);
            float rise = (wallTop + 1.5f) * t - 1.5f;
            float outward = v == 0 ? 0 : 3.5f * t + 0.8f + 4 * (noise - 0.5f);
            row[v] = m.Vertex(site.Point(j, s * (site.Half(j) + 0.5f + outward), rise), inward, Vector2.Zero, paint(rise));
        }
        row[FaceVertices] = m.Vertex(site.Point(j, s * (site.Half(j) + 0.5f + lipDepth), wallTop - 0.5f), Vector3.Up, Vector2.Zero, top);
    }

    private static void Join(MeshBuild m, int[] previous, int[] row, Vector3 inward)
    {
        for (int v = 0; v < FaceVertices; v++)
            m.TriFacing(previous[v], row[v], row[v + 1], previous[v + 1], v == FaceVertices - 1 ? Vector3.Up : inward);
    }
}
