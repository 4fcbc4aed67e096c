/*
 * Builds, combines, applies and inverts 4×4 transforms. Translate, Rotate, Scale and TRS make
 * matrices, the product chains them with the right-hand one acting first, and MultiplyPoint or
 * MultiplyVector applies the result. Translation sits in the last column. Inverse works on a flat
 * row-major copy made by CopyTo and returns through FromRowMajor, so those three must agree on the
 * layout.
 */
namespace Tarnwick.Platform;

/// <summary>A 4×4 matrix acting on column vectors (M · v); Mrc is row r, column c.</summary>
public struct Matrix4x4
{
    /// <summary>
    /// The fields are public and writable, and a default value is all zeros rather than the
    /// identity; start from Identity when setting only some entries.
    /// </summary>
    public float M00, M01, M02, M03;
    public float M10, M11, M12, M13;
    public float M20, M21, M22, M23;
    public float M30, M31, M32, M33;

    /// <summary>
    /// Builds a new value on each read, so a caller such as Translate can change its copy without
    /// affecting others.
    /// </summary>
    public static Matrix4x4 Identity => new() { M00 = 1, M11 = 1, M22 = 1, M33 = 1 };

    public readonly Vector3 Translation => new(M03, M13, M23);

    public static Matrix4x4 Translate(Vector3 t)
    {
        var m = Identity;
        m.M03 = t.X; m.M13 = t.Y; m.M23 = t.Z;
        return m;
    }

    /// <summary>
    /// With zero translation and unit scale, TRS reduces to the rotation alone.
    /// </summary>
    public static Matrix4x4 Rotate(Quaternion q) => TRS(Vector3.Zero, q, Vector3.One);

    public static Matrix4x4 Scale(Vector3 s) => new() { M00 = s.X, M11 = s.Y, M22 = s.Z, M33 = 1 };

    /// <summary>Translation · rotation · scale.</summary>
    public static Matrix4x4 TRS(Vector3 t, Quaternion q, Vector3 s)
    {
        // Expands the quaternion into its rotation matrix, which holds only for unit length; the
        // quaternion is not normalised here. Each scale factor multiplies a whole column, which is
        // why scaling acts before the rotation.
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float xx = x * x * 2, yy = y * y * 2, zz = z * z * 2;
        float xy = x * y * 2, xz = x * z * 2, yz = y * z * 2;
        float wx = w * x * 2, wy = w * y * 2, wz = w * z * 2;
        return new Matrix4x4
        {
            M00 = (1 - yy - zz) * s.X,
            M01 = (xy - wz) * s.Y,
            M02 = (xz + wy) * s.Z,
            M03 = t.X,
            M10 = (xy + wz) * s.X,
            M11 = (1 - xx - zz) * s.Y,
            M12 = (yz - wx) * s.Z,
            M13 = t.Y,
            M20 = (xz - wy) * s.X,
            M21 = (yz + wx) * s.Y,
            M22 = (1 - xx - yy) * s.Z,
            M23 = t.Z,
            M33 = 1,
        };
    }

    /// <summary>
    /// The product a · b applies b first. Translate(t) * Scale(s) maps p to s·p + t, while the
    /// reverse order scales the translation too.
    /// </summary>
    public static Matrix4x4 operator *(in Matrix4x4 a, in Matrix4x4 b)
    {
        // Left without an initial value, so the compiler insists that all sixteen entries are
        // assigned before the return.
        Matrix4x4 r;
        r.M00 = a.M00 * b.M00 + a.M01 * b.M10 + a.M02 * b.M20 + a.M03 * b.M30;
        r.M01 = a.M00 * b.M01 + a.M01 * b.M11 + a.M02 * b.M21 + a.M03 * b.M31;
        r.M02 = a.M00 * b.M02 + a.M01 * b.M12 + a.M02 * b.M22 + a.M03 * b.M32;
        r.M03 = a.M00 * b.M03 + a.M01 * b.M13 + a.M02 * b.M23 + a.M03 * b.M33;
        r.M10 = a.M10 * b.M00 + a.M11 * b.M10 + a.M12 * b.M20 + a.M13 * b.M30;
        r.M11 = a.M10 * b.M01 + a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31;
        r.M12 = a.M10 * b.M02 + a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32;
        r.M13 = a.M10 * b.M03 + a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33;
        r.M20 = a.M20 * b.M00 + a.M21 * b.M10 + a.M22 * b.M20 + a.M23 * b.M30;
        r.M21 = a.M20 * b.M01 + a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31;
        r.M22 = a.M20 * b.M02 + a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32;
        r.M23 = a.M20 * b.M03 + a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33;
        // The bottom row is computed in full instead of assumed to be 0, 0, 0, 1, so projective
        // matrices also combine correctly.
        r.M30 = a.M30 * b.M00 + a.M31 * b.M10 + a.M32 * b.M20 + a.M33 * b.M30;
        r.M31 = a.M30 * b.M01 + a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31;
        r.M32 = a.M30 * b.M02 + a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32;
        r.M33 = a.M30 * b.M03 + a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33;
        return r;
    }

    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = M00 * p.X + M01 * p.Y + M02 * p.Z + M03;
        float y = M10 * p.X + M11 * p.Y + M12 * p.Z + M13;
        float z = M20 * p.X + M21 * p.Y + M22 * p.Z + M23;
        float w = M30 * p.X + M31 * p.Y + M32 * p.Z + M33;
        // Affine matrices give w = 1 and skip the division. A w of 0 is also left undivided, which
        // avoids infinities. Otherwise the division by w applies the perspective.
        return w == 1f || w == 0f ? new(x, y, z) : new(x / w, y / w, z / w);
    }

    /// <summary>
    /// For directions and offsets: it leaves out the translation column and the bottom row, so
    /// moving the transform does not change the result. Scale still changes the length.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        M00 * v.X + M01 * v.Y + M02 * v.Z,
        M10 * v.X + M11 * v.Y + M12 * v.Z,
        M20 * v.X + M21 * v.Y + M22 * v.Z);

    /// <summary>
    /// Swaps rows with columns. For a pure rotation this equals the inverse, but not once scale or
    /// translation is present.
    /// </summary>
    public readonly Matrix4x4 Transposed => new()
    {
        M00 = M00,
        M01 = M10,
        M02 = M20,
        M03 = M30,
        M10 = M01,
        M11 = M11,
        M12 = M21,
        M13 = M31,
        M20 = M02,
        M21 = M12,
        M22 = M22,
        M23 = M32,
        M30 = M03,
        M31 = M13,
        M32 = M23,
        M33 = M33,
    };

    /// <summary>The general inverse; the identity for a singular matrix.</summary>
    public readonly Matrix4x4 Inverse()
    {
        // Both buffers live on the stack, so inverting allocates nothing on the heap.
        Span<float> m = stackalloc float[16];
        Span<float> inv = stackalloc float[16];
        CopyTo(m);
        // Entry 4r + c holds row r, column c. Each inv entry is a signed 3×3 determinant, already
        // written to the transposed position, so dividing by the full determinant finishes the
        // inverse. These first four leave out source row 0.
        inv[0] = m[5] * m[10] * m[15] - m[5] * m[11] * m[14] - m[9] * m[6] * m[15] + m[9] * m[7] * m[14] + m[13] * m[6] * m[11] - m[13] * m[7] * m[10];
        inv[4] = -m[4] * m[10] * m[15] + m[4] * m[11] * m[14] + m[8] * m[6] * m[15] - m[8] * m[7] * m[14] - m[12] * m[6] * m[11] + m[12] * m[7] * m[10];
        inv[8] = m[4] * m[9] * m[15] - m[4] * m[11] * m[13] - m[8] * m[5] * m[15] + m[8] * m[7] * m[13] + m[12] * m[5] * m[11] - m[12] * m[7] * m[9];
        inv[12] = -m[4] * m[9] * m[14] + m[4] * m[10] * m[13] + m[8] * m[5] * m[14] - m[8] * m[6] * m[13] - m[12] * m[5] * m[10] + m[12] * m[6] * m[9];
        // The next four leave out source row 1, with the signs alternating the other way.
        inv[1] = -m[1] * m[10] * m[15] + m[1] * m[11] * m[14] + m[9] * m[2] * m[15] - m[9] * m[3] * m[14] - m[13] * m[2] * m[11] + m[13] * m[3] * m[10];
        inv[5] = m[0] * m[10] * m[15] - m[0] * m[11] * m[14] - m[8] * m[2] * m[15] + m[8] * m[3] * m[14] + m[12] * m[2] * m[11] - m[12] * m[3] * m[10];
        inv[9] = -m[0] * m[9] * m[15] + m[0] * m[11] * m[13] + m[8] * m[1] * m[15] - m[8] * m[3] * m[13] - m[12] * m[1] * m[11] + m[12] * m[3] * m[9];
        inv[13] = m[0] * m[9] * m[14] - m[0] * m[10] * m[13] - m[8] * m[1] * m[14] + m[8] * m[2] * m[13] + m[12] * m[1] * m[10] - m[12] * m[2] * m[9];
        // These four leave out source row 2.
        inv[2] = m[1] * m[6] * m[15] - m[1] * m[7] * m[14] - m[5] * m[2] * m[15] + m[5] * m[3] * m[14] + m[13] * m[2] * m[7] - m[13] * m[3] * m[6];
        inv[6] = -m[0] * m[6] * m[15] + m[0] * m[7] * m[14] + m[4] * m[2] * m[15] - m[4] * m[3] * m[14] - m[12] * m[2] * m[7] + m[12] * m[3] * m[6];
        inv[10] = m[0] * m[5] * m[15] - m[0] * m[7] * m[13] - m[4] * m[1] * m[15] + m[4] * m[3] * m[13] + m[12] * m[1] * m[7] - m[12] * m[3] * m[5];
        inv[14] = -m[0] * m[5] * m[14] + m[0] * m[6] * m[13] + m[4] * m[1] * m[14] - m[4] * m[2] * m[13] - m[12] * m[1] * m[6] + m[12] * m[2] * m[5];
        // The last four leave out source row 3.
        inv[3] = -m[1] * m[6] * m[11] + m[1] * m[7] * m[10] + m[5] * m[2] * m[11] - m[5] * m[3] * m[10] - m[9] * m[2] * m[7] + m[9] * m[3] * m[6];
        inv[7] = m[0] * m[6] * m[11] - m[0] * m[7] * m[10] - m[4] * m[2] * m[11] + m[4] * m[3] * m[10] + m[8] * m[2] * m[7] - m[8] * m[3] * m[6];
        inv[11] = -m[0] * m[5] * m[11] + m[0] * m[7] * m[9] + m[4] * m[1] * m[11] - m[4] * m[3] * m[9] - m[8] * m[1] * m[7] + m[8] * m[3] * m[5];
        inv[15] = m[0] * m[5] * m[10] - m[0] * m[6] * m[9] - m[4] * m[1] * m[10] + m[4] * m[2] * m[9] + m[8] * m[1] * m[6] - m[8] * m[2] * m[5];
        // Expands along the first source row, reusing the cofactors just stored in the first
        // column of inv.
        float det = m[0] * inv[0] + m[1] * inv[4] + m[2] * inv[8] + m[3] * inv[12];
        // Must come before the division. Only a determinant of exactly 0 counts as singular. For
        // Scale(2, 4, 5) the determinant is 40 and inv[0] is 20, giving 0.5 after the division.
        if (det == 0) return Identity;
        float invDet = 1f / det;
        for (int i = 0; i < 16; i++) inv[i] *= invDet;
        return FromRowMajor(inv);
    }

    /// <summary>Writes the sixteen entries row by row.</summary>
    public readonly void CopyTo(Span<float> rowMajor)
    {
        // The span needs room for at least sixteen floats, otherwise the indexing throws partway
        // through. Inverse depends on this exact order.
        rowMajor[0] = M00; rowMajor[1] = M01; rowMajor[2] = M02; rowMajor[3] = M03;
        rowMajor[4] = M10; rowMajor[5] = M11; rowMajor[6] = M12; rowMajor[7] = M13;
        rowMajor[8] = M20; rowMajor[9] = M21; rowMajor[10] = M22; rowMajor[11] = M23;
        rowMajor[12] = M30; rowMajor[13] = M31; rowMajor[14] = M32; rowMajor[15] = M33;
    }

    /// <summary>
    /// Reads the layout that CopyTo writes, so the two round-trip. Entries past the sixteenth are
    /// ignored and a shorter span throws.
    /// </summary>
    public static Matrix4x4 FromRowMajor(ReadOnlySpan<float> m) => new()
    {
        M00 = m[0],
        M01 = m[1],
        M02 = m[2],
        M03 = m[3],
        M10 = m[4],
        M11 = m[5],
        M12 = m[6],
        M13 = m[7],
        M20 = m[8],
        M21 = m[9],
        M22 = m[10],
        M23 = m[11],
        M30 = m[12],
        M31 = m[13],
        M32 = m[14],
        M33 = m[15],
    };
}
