/*
 * Describes surfaces as closures: each builder takes a TileNoise and returns a function from (u,
 * v) to a texel, and the two lists pair those functions with a name and a relief depth. The
 * builders share a pattern: sample noise, usually remap it from about -1 … 1 to 0 … 1 with * 0.5 +
 * 0.5, cut features out of it with Smooth, then derive height, colour and the other channels from
 * the same features so they line up. Periods and thread or ridge counts are whole numbers per
 * repeat, which is what keeps the edges matching.
 */
using static Tarnwick.Workbench.Palette;

namespace Tarnwick.Workbench;

/// <summary>
/// How each surface family looks: a function from texture coordinates (one repeat is 0 … 1) to a texel, and how
/// strongly its relief shows in the normal map. Albedos are near their natural colour; the material's base colour
/// tints them after division by their mean.
/// </summary>
public static class SurfaceRecipes
{
    /// <summary>A family recipe: the texel at (u, v) and the relief depth in texels per unit height.</summary>
    public readonly record struct Recipe(string Name, Func<float, float, Texel> Sample, float Relief);

    /// <summary>
    /// The numbers given to TileNoise are seeds, so changing one redraws that surface. Names become
    /// file names, and the order here becomes the order of lines in means.txt.
    /// </summary>
    public static IReadOnlyList<Recipe> Families { get; } =
    [
        new("paint", Paint(new TileNoise(101)), 2.5f),
        new("wall", Wall(new TileNoise(102)), 5f),
        new("concrete", Concrete(new TileNoise(103)), 5f),
        new("wood", Wood(new TileNoise(104)), 7f),
        new("galvanized", Galvanized(new TileNoise(105)), 2f),
        new("corrugated", Corrugated(new TileNoise(106)), 14f),
        new("bark", Bark(new TileNoise(107)), 16f),
        new("leaves", Leaves(new TileNoise(108)), 12f),
        new("needles", Needles(new TileNoise(109)), 10f),
        new("stone", Stone(new TileNoise(110)), 14f),
        new("fabric", Fabric(new TileNoise(111)), 6f),
        new("coral", Coral(new TileNoise(112)), 14f),
        new("straw", Straw(new TileNoise(113)), 10f),
        new("plastic", Plastic(new TileNoise(114)), 1.5f),
        new("snow", Snow(new TileNoise(115)), 6f),
    ];

    /// <summary>The ground's layers, with the height in the albedo's alpha for blending; its snow is the snow family's.</summary>
    public static IReadOnlyList<Recipe> GroundLayers { get; } =
    [
        new("grass", Grass(new TileNoise(201)), 8f),
        new("dirt", Dirt(new TileNoise(202)), 9f),
        new("sand", Sand(new TileNoise(203)), 5f),
        new("rock", Rock(new TileNoise(204)), 16f),
        new("snow", Snow(new TileNoise(115)), 6f),
    ];

    private static Func<float, float, Texel> Paint(TileNoise n) => (u, v) =>
    {
        float peel = n.Fractal(u, v, 32, 3) * 0.5f + 0.5f;
        float blotch = n.Fractal(u, v, 4, 3);
        // 1 - |noise| peaks where the noise crosses zero, which leaves thin lines: full scratch
        // within 0.01 of zero, none beyond 0.07. With 2 cells along u and 24 along v the lines run
        // mostly along u.
        float scratch = Smooth(0.93f, 0.99f, 1f - MathF.Abs(n.Gradient(u, v, 2, 24)));
        float shade = 0.86f + blotch * 0.04f + peel * 0.03f + scratch * 0.06f;
        return Texel.Of(peel * 0.3f - scratch * 0.2f + 0.3f, (shade, shade, shade), 0.55f - scratch * 0.2f);
    };

    private static Func<float, float, Texel> Wall(TileNoise n) => (u, v) =>
    {
        // Rendered blocks, four courses per repeat, with faint seams, weathering streaks and grit.
        float row = v * 4f, rowFraction = Fract(row);
        // Odd courses shift by half a block; an even number of courses keeps the bond intact over
        // the repeat. At v = 0.3, row is 1.2 and offset 0.5, so u = 0.1 lands at column 0.7.
        float offset = (int)MathF.Floor(row) % 2 * 0.5f;
        float column = Fract(u * 2f + offset);
        // seam is 1 inside a block and 0 on its joint. The widths differ because a course is a
        // quarter of the repeat and a block half: 0.025 / 4 and 0.012 / 2 both come to about
        // 0.006.
        float seam = MathF.Min(Smooth(0f, 0.025f, rowFraction) * Smooth(0f, 0.025f, 1f - rowFraction),
            Smooth(0f, 0.012f, column) * Smooth(0f, 0.012f, 1f - column));
        float grit = n.Fractal(u, v, 64, 2) * 0.5f + 0.5f;
        // An int as fifth argument picks the overload with two periods: 16 cells along u, 2 along
        // v, and 3 octaves at the default gain.
        float streak = n.Fractal(u, v, 16, 2, 3);
        float shade = 0.82f + streak * 0.05f + grit * 0.08f - (1f - seam) * 0.25f;
        return Texel.Of(seam * 0.6f + grit * 0.25f, (shade, shade * 0.99f, shade * 0.97f), 0.2f, 0.75f + 0.25f * seam);
    };

    private static Func<float, float, Texel> Concrete(TileNoise n) => (u, v) =>
    {
        float broad = n.Fractal(u, v, 4, 4);
        float grain = n.Fractal(u, v, 64, 2);
        var (pore, _, _) = n.Cells(u, v, 48);
        // pore is a distance in cells from the nearest cell point, so a pit is full within 0.05 of
        // it and gone by 0.16.
        float pit = 1f - Smooth(0.05f, 0.16f, pore);
        float aggregate = Smooth(0.45f, 0.7f, n.Gradient(u, v, 96) * 0.5f + 0.5f);
        float shade = 0.6f + broad * 0.07f + grain * 0.06f + aggregate * 0.05f - pit * 0.18f;
        var color = Mix((shade, shade, shade * 0.98f), (shade * 1.02f, shade, shade * 0.93f), broad * 0.5f + 0.5f);
        return Texel.Of(0.6f + grain * 0.15f + aggregate * 0.1f - pit * 0.5f, color, 0.12f, 1f - pit * 0.4f);
    };

    private static Func<float, float, Texel> Wood(TileNoise n) => (u, v) =>
    {
        // Four planks across, grain along v, each plank with its own tone and ring offset.
        float plankCoord = u * 4f;
        int plank = (int)MathF.Floor(plankCoord);
        float across = Fract(plankCoord);
        // Row 0 is passed for any v, so a plank keeps one tone along its length; the same tone
        // shifts its rings below.
        float tone = n.CellRandom(plank, 0, 4);
        float warp = n.Fractal(u, v, 4, 3) * 0.6f;
        float rings = Fract((across + tone * 3f) * 6f + warp * 3f + n.Gradient(u, v, 32, 8) * 0.4f);
        // The sine is 0 at both ends of a ring, which hides the jump of Fract from 1 to 0; the
        // cube narrows the dark line, so rings = 0.25 gives 0.35 against 1 at the middle.
        float grain = MathF.Pow(MathF.Abs(MathF.Sin(rings * MathF.PI)), 3f);
        float fibre = n.Gradient(u, v, 128, 6) * 0.5f + 0.5f;
        float knot = 1f - Smooth(0.02f, 0.1f, n.Cells(u, v, 3).Nearest / 3f * 3f);
        float gap = Smooth(0f, 0.03f, across) * Smooth(0f, 0.03f, 1f - across);
        var light = (0.72f, 0.52f, 0.32f);
        var dark = (0.45f, 0.29f, 0.16f);
        var color = Mix(light, dark, grain * 0.6f + fibre * 0.25f + knot * 0.5f);
        color = Scale(color, (0.85f + tone * 0.25f) * (0.45f + 0.55f * gap));
        return Texel.Of(gap * (0.7f + fibre * 0.2f - grain * 0.15f), color, 0.18f + grain * 0.08f, 0.55f + 0.45f * gap);
    };

    private static Func<float, float, Texel> Galvanized(TileNoise n) => (u, v) =>
    {
        // Zinc spangle: crystal cells of slightly different sheen, with a faint mottle.
        var (near, second, value) = n.Cells(u, v, 12);
        // The two distances are equal on the border between cells, so their difference is 0 there
        // and grows inward. Other recipes use the same measure for cracks, grooves and gaps.
        float edge = Smooth(0f, 0.08f, second - near);
        float mottle = n.Fractal(u, v, 8, 4);
        float shade = 0.66f + value * 0.14f + mottle * 0.05f - (1f - edge) * 0.05f;
        return Texel.Of(0.5f + value * 0.1f + edge * 0.05f, (shade, shade * 1.01f, shade * 1.04f), 0.5f + value * 0.25f, 1f, 1f);
    };

    private static Func<float, float, Texel> Corrugated(TileNoise n) => (u, v) =>
    {
        // Eight ridges per repeat along u, rust and grime running down along v.
        float ridge = 0.5f + 0.5f * MathF.Cos(u * 8f * MathF.PI * 2f);
        float rust = Smooth(0.25f, 0.75f, n.Fractal(u, v, 6, 3, 4) * 0.5f + 0.5f + (1f - ridge) * 0.15f);
        float grime = n.Fractal(u, v, 4, 32, 3) * 0.5f + 0.5f;
        var metal = (0.7f, 0.72f, 0.74f);
        var rusty = (0.5f, 0.3f, 0.18f);
        var color = Scale(Mix(metal, rusty, rust * 0.35f), 0.8f + ridge * 0.15f - grime * 0.08f);
        return Texel.Of(ridge, color, 0.45f - rust * 0.3f, 0.8f + ridge * 0.2f, 1f - rust * 0.6f);
    };

    private static Func<float, float, Texel> Bark(TileNoise n) => (u, v) =>
    {
        // Furrows along v (the trunk's length), broken into plates.
        float warp = n.Fractal(u, v, 3, 3) * 0.15f;
        // Ten cells along u against three along v stretch the plates lengthwise. The warp is
        // itself periodic, so adding it to u keeps the tiling.
        var (near, second, _) = n.Cells(u + warp, v, 10, 3);
        float crack = Smooth(0f, 0.25f, second - near);
        float fibre = n.Fractal(u, v, 32, 6, 3) * 0.5f + 0.5f;
        float height = crack * (0.7f + fibre * 0.3f);
        var color = Mix((0.16f, 0.11f, 0.08f), (0.47f, 0.36f, 0.27f), height * 0.9f + fibre * 0.1f);
        return Texel.Of(height, color, 0.08f, 0.4f + 0.6f * crack);
    };

    private static Func<float, float, Texel> Leaves(TileNoise n) => (u, v) =>
    {
        // Overlapping leaves: cellular blades with a midrib and veins, darker gaps between.
        var (near, second, value) = n.Cells(u, v, 9);
        var (near2, second2, value2) = n.Cells(u + 0.31f, v + 0.17f, 14);
        // The second layer wins only where its point is more than 5% nearer: with near 0.40 it
        // needs near2 under 0.38. Its leaves then stand higher, up to 1.0 against 0.6.
        bool top = near2 < near * 0.95f;
        float d = top ? near2 : near, s = top ? second2 : second, tone = top ? value2 : value;
        float body = Smooth(0f, 0.22f, s - d);
        float vein = 1f - Smooth(0f, 0.08f, MathF.Abs(n.Gradient(u, v, 24)));
        var color = Mix((0.1f, 0.22f, 0.06f), (0.34f, 0.58f, 0.18f), body * (0.6f + tone * 0.4f));
        color = Mix(color, (0.5f, 0.65f, 0.28f), vein * body * 0.25f);
        return Texel.Of(body * (0.6f + (top ? 0.4f : 0f)), color, 0.3f * body, 0.35f + 0.65f * body);
    };

    private static Func<float, float, Texel> Needles(TileNoise n) => (u, v) =>
    {
        // Many thin needles in three crossing directions over a dark shaded base.
        float h = 0;
        float tone = 0;
        for (int layer = 0; layer < 3; layer++)
        {
            float angle = layer * 2.1f + 0.4f;
            float cu = MathF.Cos(angle), su = MathF.Sin(angle);
            // Directions with whole-number steps keep the pattern periodic.
            float along = u * MathF.Round(cu * 3f) + v * MathF.Round(su * 3f);
            // Layer 0, at angle 0.4, gets along = 3u + v and across = -12u + 36v. Over one repeat
            // across changes by multiples of 12, which the period of 12 in CellRandom and the
            // division by 12 for Gradient rely on.
            float across = u * -MathF.Round(su * 3f) * 12f + v * MathF.Round(cu * 3f) * 12f;
            float stripe = 1f - MathF.Abs(Fract(across + n.Fractal(u, v, 4, 2) * 0.6f) * 2f - 1f);
            float broken = Smooth(0.35f, 0.6f, n.Gradient(along, across / 12f, 6) * 0.5f + 0.5f);
            float needle = Smooth(0.6f, 0.9f, stripe) * broken;
            if (needle * (1f + layer * 0.2f) > h) tone = n.CellRandom(layer, (int)MathF.Floor(across), 12);
            // Later layers weigh more, 0.6, 0.8 and then 1.0, so where needles cross the last
            // direction tends to lie on top.
            h = MathF.Max(h, needle * (0.6f + layer * 0.2f));
        }
        var color = Mix((0.05f, 0.13f, 0.07f), (0.2f, 0.42f, 0.22f), h * (0.75f + tone * 0.35f));
        return Texel.Of(h, color, 0.2f, 0.45f + 0.55f * h);
    };

    private static Func<float, float, Texel> Stone(TileNoise n) => (u, v) =>
    {
        // Rounded stones with grooves between them and lichen-free speckle on their faces.
        float warp = n.Fractal(u, v, 4, 2) * 0.04f;
        var (near, second, value) = n.Cells(u + warp, v - warp, 6);
        float face = Smooth(0f, 0.18f, second - near);
        float dome = 1f - near * 0.5f;
        float speckle = n.Fractal(u, v, 64, 2) * 0.5f + 0.5f;
        float vein = Smooth(0.9f, 0.99f, 1f - MathF.Abs(n.Gradient(u, v, 10)));
        float shade = (0.45f + value * 0.25f + speckle * 0.12f + vein * 0.1f) * (0.4f + 0.6f * face);
        var color = Mix((shade, shade, shade * 1.03f), (shade * 1.06f, shade, shade * 0.9f), value);
        return Texel.Of(face * (0.55f + dome * 0.35f) + speckle * 0.08f, color, 0.15f + speckle * 0.1f, 0.4f + 0.6f * face);
    };

    private static Func<float, float, Texel> Fabric(TileNoise n) => (u, v) =>
    {
        // A plain weave: warp and weft threads passing over and under each other, 32 of each per repeat.
        const int threads = 32;
        float x = u * threads, y = v * threads;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        // Parity makes a checkerboard of crossings. threads must stay even, or the last thread and
        // the first would share a parity at the repeat.
        bool warpOnTop = ((cx + cy) & 1) == 0;
        float fx = Fract(x), fy = Fract(y);
        float warpThread = MathF.Sin(fx * MathF.PI), weftThread = MathF.Sin(fy * MathF.PI);
        // The upper thread arches along its length: its centre line is 1 at the middle of the
        // crossing and falls to 0.6 at the ends, where it dips under the next.
        float over = warpOnTop ? warpThread * (0.6f + 0.4f * MathF.Sin(fy * MathF.PI)) : weftThread * (0.6f + 0.4f * MathF.Sin(fx * MathF.PI));
        float fuzz = n.Fractal(u, v, 128, 2) * 0.5f + 0.5f;
        float dye = n.Fractal(u, v, 4, 3) * 0.04f;
        float shade = 0.6f + over * 0.3f + fuzz * 0.06f + dye;
        return Texel.Of(over * 0.8f + fuzz * 0.1f, (shade, shade, shade), 0.1f, 0.6f + 0.4f * over);
    };

    private static Func<float, float, Texel> Coral(TileNoise n) => (u, v) =>
    {
        // Knobbly coral: polyp pits on rounded lumps.
        var (lump, lumpSecond, lumpValue) = n.Cells(u, v, 5);
        var (pit, _, _) = n.Cells(u, v, 28);
        float surface = 1f - Smooth(0.2f, 0.9f, lump) * 0.6f;
        float polyp = Smooth(0.12f, 0.35f, pit);
        float groove = Smooth(0f, 0.2f, lumpSecond - lump);
        // A product, so a pit or a groove lowers the lump it lies on; with each factor at its
        // least it is 0.4 * 0.5 * 0.5 = 0.1, not zero.
        float height = surface * (0.5f + 0.5f * polyp) * (0.5f + 0.5f * groove);
        var color = Mix((0.55f, 0.35f, 0.3f), (0.95f, 0.72f, 0.6f), height * (0.8f + lumpValue * 0.3f));
        return Texel.Of(height, color, 0.15f, 0.4f + 0.6f * polyp);
    };

    private static Func<float, float, Texel> Straw(TileNoise n) => (u, v) =>
    {
        // Bundled stalks along v, slightly wavy, with bright and dull strands.
        float wave = n.Fractal(u, v, 2, 3) * 0.08f;
        float strands = (u + wave) * 48f;
        float across = Fract(strands);
        int index = (int)MathF.Floor(strands);
        // The wave can push index below 0 or past 47; CellRandom wraps it at 48, so a strand cut
        // by the edge has one tone on both sides.
        float tone = n.CellRandom(index, 0, 48);
        float round = MathF.Sin(across * MathF.PI);
        // tone shifts the sample per strand, so breaks do not line up between neighbours, and it
        // also raises the value, leaving high-tone strands less broken.
        float broken = Smooth(0.25f, 0.5f, n.Gradient(u + tone, v, 48, 6) * 0.5f + 0.5f + tone * 0.3f);
        var color = Mix((0.55f, 0.42f, 0.2f), (0.95f, 0.84f, 0.55f), round * (0.5f + tone * 0.5f) * (0.7f + 0.3f * broken));
        return Texel.Of(round * (0.7f + 0.3f * broken), color, 0.25f * round, 0.5f + 0.5f * round);
    };

    private static Func<float, float, Texel> Plastic(TileNoise n) => (u, v) =>
    {
        float grain = n.Fractal(u, v, 96, 2) * 0.5f + 0.5f;
        float flow = n.Fractal(u, v, 3, 3);
        float shade = 0.85f + flow * 0.02f + grain * 0.03f;
        // Occlusion and metal take the defaults of Texel.Of, 1 and 0.
        return Texel.Of(grain * 0.3f + 0.3f, (shade, shade, shade), 0.6f);
    };

    private static Func<float, float, Texel> Snow(TileNoise n) => (u, v) =>
    {
        // Wind-smoothed drifts with a sugar-grain surface and a few glints.
        float drift = n.Fractal(u, v, 3, 4) * 0.5f + 0.5f;
        float grain = n.Fractal(u, v, 96, 2) * 0.5f + 0.5f;
        // Remapped noise has to pass 0.9, which is raw noise above 0.8, before a glint begins;
        // smoothness then climbs from 0.35 to as much as 0.75.
        float glint = Smooth(0.9f, 1f, n.Gradient(u, v, 160) * 0.5f + 0.5f);
        float shade = 0.86f + drift * 0.08f + grain * 0.03f + glint * 0.05f;
        return Texel.Of(drift * 0.8f + grain * 0.2f, (shade * 0.97f, shade * 0.98f, shade), 0.35f + glint * 0.4f, 0.85f + drift * 0.15f);
    };

    private static Func<float, float, Texel> Grass(TileNoise n) => (u, v) =>
    {
        // Blades in clumps: many small bright strokes over a darker base, with dry patches.
        float clump = n.Fractal(u, v, 6, 3) * 0.5f + 0.5f;
        float dry = Smooth(0.55f, 0.8f, n.Fractal(u + 0.5f, v, 4, 3) * 0.5f + 0.5f);
        var (near, second, value) = n.Cells(u, v, 90);
        // Two conditions multiply: away from a cell's border, and within 0.7 of its point, fading
        // from 0.2 on.
        float blade = Smooth(0f, 0.35f, second - near) * (1f - Smooth(0.2f, 0.7f, near));
        float fine = n.Fractal(u, v, 128, 2) * 0.5f + 0.5f;
        var green = Mix((0.12f, 0.24f, 0.06f), (0.36f, 0.55f, 0.16f), blade * (0.6f + value * 0.4f) + fine * 0.15f);
        var straw = Mix((0.3f, 0.3f, 0.12f), (0.58f, 0.55f, 0.28f), blade);
        var color = Scale(Mix(green, straw, dry * 0.45f), 0.85f + clump * 0.25f);
        return Texel.Of(blade * 0.7f + clump * 0.3f, color, 0.12f, 0.55f + 0.45f * blade);
    };

    private static Func<float, float, Texel> Dirt(TileNoise n) => (u, v) =>
    {
        // Packed earth with pebbles and darker damp hollows.
        float ground = n.Fractal(u, v, 5, 5) * 0.5f + 0.5f;
        var (near, _, value) = n.Cells(u, v, 14);
        // The cell's value decides whether it holds a pebble at all: under 0.75 none, from 0.85 a
        // full one, whose rim fades between 0.12 and 0.3 cells from the point.
        float pebble = (1f - Smooth(0.12f, 0.3f, near)) * Smooth(0.75f, 0.85f, value);
        float crumb = n.Fractal(u, v, 96, 2) * 0.5f + 0.5f;
        var earth = Mix((0.26f, 0.18f, 0.11f), (0.5f, 0.38f, 0.25f), ground * 0.7f + crumb * 0.3f);
        var stone = Mix((0.36f, 0.32f, 0.28f), (0.5f, 0.46f, 0.4f), crumb);
        var color = Mix(earth, stone, pebble);
        return Texel.Of(ground * 0.5f + pebble * 0.4f + crumb * 0.1f, color, 0.1f + pebble * 0.1f, 0.6f + 0.4f * ground);
    };

    private static Func<float, float, Texel> Sand(TileNoise n) => (u, v) =>
    {
        // Wind ripples across the repeat, with fine grains and scattered darker grains.
        float warp = n.Fractal(u, v, 3, 3) * 0.3f;
        // The whole factors 10 and 2 bring the sine back to the same phase at each edge, and the
        // small u term slants the ripples. A fraction here would show as a seam.
        float ripple = 0.5f + 0.5f * MathF.Sin((v * 10f + u * 2f + warp) * MathF.PI * 2f);
        float grain = n.Fractal(u, v, 128, 2) * 0.5f + 0.5f;
        float dark = Smooth(0.8f, 0.9f, n.Gradient(u, v, 200) * 0.5f + 0.5f);
        var color = Mix((0.7f, 0.6f, 0.42f), (0.88f, 0.8f, 0.6f), ripple * 0.5f + grain * 0.5f);
        color = Mix(color, (0.4f, 0.34f, 0.26f), dark * 0.5f);
        return Texel.Of(ripple * 0.6f + grain * 0.4f, color, 0.15f, 0.85f + 0.15f * ripple);
    };

    private static Func<float, float, Texel> Rock(TileNoise n) => (u, v) =>
    {
        // Fractured rock: broken facets with cracks, layered bands and weathered tones.
        float warp = n.Fractal(u, v, 3, 3) * 0.08f;
        var (near, second, value) = n.Cells(u + warp, v + warp * 0.5f, 7);
        float crack = Smooth(0f, 0.12f, second - near);
        // Each cell gets a base height from its value, sloping down away from its point: value 0.5
        // at near 0.4 gives 0.5 + 0.25 - 0.12 = 0.63.
        float facet = 0.5f + value * 0.5f - near * 0.3f;
        float band = 0.5f + 0.5f * MathF.Sin((v * 6f + n.Fractal(u, v, 4, 3) * 1.5f) * MathF.PI * 2f);
        float grit = n.Fractal(u, v, 64, 3) * 0.5f + 0.5f;
        var color = Mix((0.3f, 0.29f, 0.28f), (0.6f, 0.57f, 0.52f), facet * 0.5f + band * 0.2f + grit * 0.3f);
        color = Scale(color, 0.45f + 0.55f * crack);
        return Texel.Of(crack * (facet * 0.6f + 0.3f) + grit * 0.1f, color, 0.12f, 0.4f + 0.6f * crack);
    };
}
