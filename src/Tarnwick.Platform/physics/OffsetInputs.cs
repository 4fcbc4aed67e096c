namespace Tarnwick.Platform;

/// <summary>
/// What a collider's offsets from its body were last made from: the local poses between the two, the body's scale,
/// the shape's offset and the centre taken off. When all are the same to the bit, so are the offsets.
/// </summary>
internal sealed class OffsetInputs
{
    private Transform[] chain = [];
    private Vector3[] positions = [], scales = [];
    private Quaternion[] rotations = [];
    private int length = -1;
    private Vector3 bodyScale, shapeOffset, center;

    public bool Match(Transform from, Transform body, Vector3 bodyScale, Vector3 shapeOffset, Vector3 center)
    {
        if (length < 0 || !Same(bodyScale, this.bodyScale) || !Same(shapeOffset, this.shapeOffset) || !Same(center, this.center)) return false;
        int k = 0;
        for (var t = from; t != null && t != body; t = t.Parent, k++)
        {
            if (k >= length || t != chain[k]) return false;
            if (!Same(t.LocalPosition, positions[k]) || !Same(t.LocalRotation, rotations[k]) || !Same(t.LocalScale, scales[k])) return false;
        }
        return k == length;
    }

    public void Remember(Transform from, Transform body, Vector3 bodyScale, Vector3 shapeOffset, Vector3 center)
    {
        int k = 0;
        for (var t = from; t != null && t != body; t = t.Parent, k++)
        {
            if (k >= chain.Length) Grow(k + 1);
            chain[k] = t;
            positions[k] = t.LocalPosition;
            rotations[k] = t.LocalRotation;
            scales[k] = t.LocalScale;
        }
        length = k;
        this.bodyScale = bodyScale;
        this.shapeOffset = shapeOffset;
        this.center = center;
    }

    /// <summary>Makes the next match fail, for offsets written some other way.</summary>
    public void Forget() => length = -1;

    private void Grow(int size)
    {
        Array.Resize(ref chain, size);
        Array.Resize(ref positions, size);
        Array.Resize(ref rotations, size);
        Array.Resize(ref scales, size);
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
