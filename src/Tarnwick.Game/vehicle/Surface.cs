using System.Runtime.CompilerServices;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The kind of ground on an object with a collider: fixed, or decoded from the ground mesh's vertex paint.</summary>
public sealed class Surface : Component
{
    /// <summary>
    /// Every collider looked up so far and the surface found on its object, absence included. Weakly keyed, so a
    /// course that is gone leaves nothing behind, and safe for scenes on other threads.
    /// </summary>
    private static readonly ConditionalWeakTable<Collider, Found> cache = [];

    private Color[]? colors;
    private int[]? triangles;

    /// <summary>The kind when not painted, and the fallback of the paint reading.</summary>
    public SurfaceType Type;

    /// <summary>Decode the kind from the vertex colours of the collider's mesh.</summary>
    public bool FromVertexPaint;

    /// <summary>The ground kind at a ray hit; concrete where nothing says otherwise.</summary>
    public static SurfaceType At(in RaycastHit hit)
    {
        var collider = hit.Collider;
        if (collider == null) return SurfaceType.Concrete;
        var surface = cache.GetValue(collider, c => new Found(c.GetComponent<Surface>())).Surface;
        if (surface == null || surface.IsDestroyed) return SurfaceType.Concrete;
        return surface.FromVertexPaint ? surface.Painted(hit) : surface.Type;
    }

    /// <summary>The kind the paint at the hit point reads as.</summary>
    public SurfaceType Painted(in RaycastHit hit)
    {
        if (colors == null || triangles == null)
        {
            if (hit.Collider is not MeshCollider { Mesh: { IsDestroyed: false } mesh }) return Type;
            colors = mesh.Colors;
            triangles = mesh.Triangles;
        }
        if (colors.Length == 0) return Type;
        int i = hit.TriangleIndex * 3;
        if (i < 0 || i + 2 >= triangles.Length) return Type;
        var w = hit.Barycentric;
        var a = colors[triangles[i]];
        var b = colors[triangles[i + 1]];
        var c = colors[triangles[i + 2]];
        return Classify(
            w.X * a.R + w.Y * b.R + w.Z * c.R,
            w.X * a.G + w.Y * b.G + w.Z * c.G,
            w.X * a.B + w.Y * b.B + w.Z * c.B,
            w.X * a.A + w.Y * b.A + w.Z * c.A);
    }

    /// <summary>Paint channels: red dirt, green sand, blue rock, alpha snow; all low is grass.</summary>
    public static SurfaceType Classify(float dirt, float sand, float rock, float snow)
    {
        if (rock > 0.5f) return SurfaceType.Concrete;
        if (rock > 0.25f && snow > 0.25f) return SurfaceType.Concrete;
        if (snow > 0.5f) return SurfaceType.Snow;
        if (dirt > 0.5f) return SurfaceType.Dirt;
        if (sand > 0.5f) return SurfaceType.Sand;
        return SurfaceType.Grass;
    }

    /// <summary>Forgets the mesh's paint so the next reading takes it again, after the colours changed.</summary>
    public void Refresh()
    {
        colors = null;
        triangles = null;
    }

    protected override void OnDestroy()
    {
        List<Collider>? gone = null;
        foreach (var (collider, found) in cache)
            if (collider.IsDestroyed || found.Surface == this) (gone ??= []).Add(collider);
        if (gone != null) foreach (var c in gone) cache.Remove(c);
    }

    private sealed record Found(Surface? Surface);
}
