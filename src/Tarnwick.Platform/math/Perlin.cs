namespace Tarnwick.Platform;

/// <summary>
/// Two-dimensional gradient noise for terrain: smooth, about 0 … 1, exactly 0.5 on whole-number points, and the
/// same bits on every machine because it is built from + − × ÷ in double precision on a fixed table.
/// </summary>
public static class Perlin
{
    private const int LatticePeriod = 256;

    // A fixed shuffle of 0 … 255 that hashes a lattice point to its gradient. Changing it changes every course.
    private static ReadOnlySpan<byte> Permutation =>
    [
         67, 170, 198, 246,  31, 108, 194, 150,  69,  14, 242, 142, 143,  10, 121,  84,
         55,  28, 171,  46, 163, 148, 101,  32,  23, 188, 179,  61, 167, 248,  18,  73,
        203, 202,  38,  68,  37, 234,  83, 204, 226,  15,  13,   6, 135,   2, 216, 181,
        180, 177, 251,   0, 178, 196, 120, 122, 176, 240,  35,  89,  52,  92, 205, 245,
        193,  20,  70,  79,  77,  85, 113, 110, 206, 236,   4,  41, 213,  30, 140, 227,
         59, 160, 250, 117, 166, 111, 200,  86, 174,  62, 218, 107, 255, 254,  19,  63,
        237, 192,  53,  27,  60, 191, 116, 105,  65, 241,  95, 247, 175, 230, 228, 244,
         99, 129,  40,   8, 253, 115, 130, 189,  71, 109,  42,  56,  50, 159,  54, 123,
         94, 128, 212,  12, 164, 215,  49, 145,  48,  17,  11, 154, 184,   5, 125,  33,
         22, 138, 165,  97,  36, 141,  98,  43,   7,  93,  26, 151, 238, 201, 134, 112,
        144, 100, 162, 187, 214, 169, 104, 249,  81, 211,   3, 114,  45, 185, 243, 183,
        152,  25, 147,  44, 221,  58, 252, 186, 197, 239, 209, 222,  87, 161, 220,  72,
        153,  66, 127,  34, 156, 232,  75, 195,  39,  57, 199, 168, 137,  91, 235, 157,
         64, 133, 229, 102, 231, 136,   9, 119, 217, 172, 118, 224, 131, 182, 190, 103,
         96, 155,  24, 225,  51, 173,  90, 158, 146, 132, 208, 149, 207,  88, 124,  80,
        210,  74, 126,  78,  76,  29,  16, 223,  82, 219, 233,  47, 106,   1, 139,  21,
    ];

    // Four diagonals and four axes; the diagonals' length √2 makes the noise reach ±1 before it is mapped to 0 … 1.
    private static ReadOnlySpan<sbyte> GradientX => [1, -1, 1, -1, 1, -1, 0, 0];
    private static ReadOnlySpan<sbyte> GradientY => [1, 1, -1, -1, 0, 0, 1, -1];

    /// <summary>The noise at (x, y), about 0 … 1; 0.5 at every whole-number point.</summary>
    public static float Noise(float x, float y)
    {
        // Double precision keeps the fraction exact far from the origin, where a float has few bits left for it.
        double cellX = Math.Floor((double)x), cellY = Math.Floor((double)y);
        double fractionX = x - cellX, fractionY = y - cellY;
        int column = Wrap(cellX), row = Wrap(cellY);
        int nextColumn = (column + 1) & (LatticePeriod - 1), nextRow = (row + 1) & (LatticePeriod - 1);

        double lowerLeft = Slope(column, row, fractionX, fractionY);
        double lowerRight = Slope(nextColumn, row, fractionX - 1, fractionY);
        double upperLeft = Slope(column, nextRow, fractionX, fractionY - 1);
        double upperRight = Slope(nextColumn, nextRow, fractionX - 1, fractionY - 1);

        double blendX = Fade(fractionX), blendY = Fade(fractionY);
        double lower = lowerLeft + (lowerRight - lowerLeft) * blendX;
        double upper = upperLeft + (upperRight - upperLeft) * blendX;
        double signed = lower + (upper - lower) * blendY;
        return (float)(0.5 + 0.5 * signed);
    }

    /// <summary>A whole number of cells folded into the table's period; exact for every float's cell.</summary>
    private static int Wrap(double cell) =>
        (int)(cell - LatticePeriod * Math.Floor(cell / LatticePeriod));

    /// <summary>The corner's gradient dotted with the offset from that corner.</summary>
    private static double Slope(int column, int row, double offsetX, double offsetY)
    {
        int hash = Permutation[(Permutation[column] + row) & (LatticePeriod - 1)] & 7;
        return GradientX[hash] * offsetX + GradientY[hash] * offsetY;
    }

    /// <summary>6t⁵ − 15t⁴ + 10t³: flat at both ends, so the slope and the curvature match across cell edges.</summary>
    private static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);
}
