namespace Tarnwick.Platform;

/// <summary>A box collider: <see cref="Size"/> in the object's local axes around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; World?.MarkShapesChanged(); } }
    public Vector3 Size { get => size; set { size = value; World?.MarkShapesChanged(); } }

    internal override ConvexSupport Support
    {
        get
        {
            var h = Vector3.Scale(size, OffsetScale) * 0.5f;
            return new ConvexSupport(new Vector3(Maths.Abs(h.X), Maths.Abs(h.Y), Maths.Abs(h.Z)), null, Vector3.Zero);
        }
    }

    internal override void LocalBox(out Vector3 boxCenter, out Vector3 halfExtents)
    {
        boxCenter = Vector3.Zero;
        var h = Vector3.Scale(size, OffsetScale) * 0.5f;
        halfExtents = new Vector3(Maths.Abs(h.X), Maths.Abs(h.Y), Maths.Abs(h.Z));
    }

    // The shape frame sits at the box centre, so the support mapping stays a plain box.
    internal override Vector3 ShapeOffset => Vector3.Scale(center, OffsetScale);
}
