using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Splits large submeshes into spatially compact pieces, so a course ground is culled piece by piece.</summary>
internal static class MeshPieces
{
    /// <summary>Submeshes with more triangles than this are split; pieces hold at most this many.</summary>
    public const int MaxTriangles = 16384;

    /// <summary>An index range of whole triangles and the bounds of their vertices.</summary>
    public readonly record struct Piece(int Start, int Count, Bounds Bounds);

    /// <summary>
    /// Reorders each large submesh's triangles in place so every piece is contiguous, by halving the triangles at the
    /// median centroid along the longest axis until each part is small enough.
    /// </summary>
    public static (Piece[] Pieces, (int First, int Count)[] BySubmesh) Split(Vector3[] positions, uint[] indices, (int Start, int Count)[] submeshes)
    {
        var pieces = new List<Piece>();
        var bySubmesh = new (int, int)[submeshes.Length];
        for (int s = 0; s < submeshes.Length; s++)
        {
            int first = pieces.Count;
            var (start, count) = submeshes[s];
            int triangles = count / 3;
            if (triangles <= MaxTriangles) pieces.Add(new Piece(start, count, BoundsOf(positions, indices, start, count)));
            else
            {
                var order = new int[triangles];
                var centroids = new Vector3[triangles];
                for (int t = 0; t < triangles; t++)
                {
                    order[t] = t;
                    int o = start + t * 3;
                    centroids[t] = (positions[indices[o]] + positions[indices[o + 1]] + positions[indices[o + 2]]) / 3f;
                }
                SplitRange(order, centroids, 0, triangles, start, positions, indices, pieces);
                var original = indices.AsSpan(start, count).ToArray();
                for (int t = 0; t < triangles; t++)
                    for (int k = 0; k < 3; k++) indices[start + t * 3 + k] = original[order[t] * 3 + k];
                // Bounds once the triangles sit in their final places.
                for (int p = first; p < pieces.Count; p++)
                    pieces[p] = pieces[p] with { Bounds = BoundsOf(positions, indices, pieces[p].Start, pieces[p].Count) };
            }
            bySubmesh[s] = (first, pieces.Count - first);
        }
        return ([.. pieces], bySubmesh);
    }

    private static void SplitRange(int[] order, Vector3[] centroids, int from, int to, int indexStart,
        Vector3[] positions, uint[] indices, List<Piece> pieces)
    {
        int count = to - from;
        if (count <= MaxTriangles)
        {
            pieces.Add(new Piece(indexStart + from * 3, count * 3, default));
            return;
        }
        Vector3 min = centroids[order[from]], max = min;
        for (int i = from; i < to; i++)
        {
            min = Vector3.Min(min, centroids[order[i]]);
            max = Vector3.Max(max, centroids[order[i]]);
        }
        var size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        var keys = new float[count];
        for (int i = 0; i < count; i++) keys[i] = centroids[order[from + i]][axis];
        var part = order.AsSpan(from, count).ToArray();
        Array.Sort(keys, part);
        part.CopyTo(order, from);
        int middle = from + count / 2;
        SplitRange(order, centroids, from, middle, indexStart, positions, indices, pieces);
        SplitRange(order, centroids, middle, to, indexStart, positions, indices, pieces);
    }

    private static Bounds BoundsOf(Vector3[] positions, uint[] indices, int start, int count)
    {
        if (count == 0 || positions.Length == 0) return default;
        Vector3 min = positions[indices[start]], max = min;
        for (int i = start; i < start + count; i++)
        {
            min = Vector3.Min(min, positions[indices[i]]);
            max = Vector3.Max(max, positions[indices[i]]);
        }
        return Bounds.FromMinMax(min, max);
    }
}
