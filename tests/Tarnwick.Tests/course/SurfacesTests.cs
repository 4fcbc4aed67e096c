/*
 * Tests how Surfaces turns a colour or a surface family into a shared material. A colour is
 * reduced to its bytes, the bytes pick the family, and family and bytes together pick a cached
 * material with that family's tile, bump, metal value and textures. Registry and cache last for
 * the whole process, so what one test registers or creates is still there for the next. Tests that
 * depend on being first therefore use colours of their own. ParseMeans is tested apart, on plain
 * text.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

[Collection(SurfacesCollection.Name)]
public class SurfacesTests
{
    /// <summary>
    /// The last two rows lie outside the table on either side and get the default of 2 rather than
    /// an index error.
    /// </summary>
    [Theory]
    [InlineData(SurfaceKind.Paint, 2f)]
    [InlineData(SurfaceKind.Wall, 2.5f)]
    [InlineData(SurfaceKind.Concrete, 3f)]
    [InlineData(SurfaceKind.Bark, 1.5f)]
    [InlineData(SurfaceKind.Leaves, 2.5f)]
    [InlineData(SurfaceKind.Coral, 1f)]
    [InlineData(SurfaceKind.Snow, 3f)]
    [InlineData((SurfaceKind)15, 2f)]
    [InlineData((SurfaceKind)(-1), 2f)]
    public void Tile_by_family_and_two_outside_the_table(SurfaceKind kind, float tile) =>
        Assert.Equal(tile, Surfaces.Tile(kind));

    [Theory]
    [InlineData(0.36f, 0.24f, 0.15f, SurfaceKind.Bark)]
    [InlineData(0.12f, 0.33f, 0.18f, SurfaceKind.Needles)]
    [InlineData(0.45f, 0.45f, 0.25f, SurfaceKind.Leaves)]
    [InlineData(0.62f, 0.62f, 0.6f, SurfaceKind.Concrete)]
    [InlineData(0.92f, 0.92f, 0.9f, SurfaceKind.Wall)]
    [InlineData(0.42f, 0.27f, 0.15f, SurfaceKind.Wood)]
    [InlineData(0.85f, 0.74f, 0.5f, SurfaceKind.Straw)]
    [InlineData(0.35f, 0.36f, 0.4f, SurfaceKind.Galvanized)]
    [InlineData(0.1f, 0.2f, 0.3f, SurfaceKind.Paint)]
    public void Built_in_colours_map_to_their_family_by_their_bytes(float r, float g, float b, SurfaceKind kind)
    {
        Assert.Equal(kind, Surfaces.KindOf(new Color(r, g, b, 1f)));
        // The shift is only 0.13 of a byte step: 0.36 * 255 = 91.8 and 0.3605 * 255 = 91.9 both
        // round to 92, so small float differences do not lose the family.
        Assert.Equal(kind, Surfaces.KindOf(new Color(r + 0.0005f, g, b, 1f)));
    }

    [Fact]
    public void A_later_registration_of_the_same_bytes_replaces_the_earlier()
    {
        var color = new Color(0.123f, 0.456f, 0.789f, 1f);
        Surfaces.Register(color, SurfaceKind.Coral);
        // 0.123 and 0.1225 both round to byte 31 (31.4 and 31.2), so this replaces the entry above
        // although the floats differ.
        Surfaces.Register(new Color(0.1225f, 0.456f, 0.789f, 1f), SurfaceKind.Fabric);
        Assert.Equal(SurfaceKind.Fabric, Surfaces.KindOf(color));
    }

    [Fact]
    public void An_unregistered_colour_gets_paint_with_tile_two_and_a_softer_bump()
    {
        var m = Surfaces.For(new Color(0.2f, 0.6f, 0.8f, 1f));
        // The name holds the family and the bytes in hex: 0.2, 0.6 and 0.8 times 255 are 51, 153
        // and 204, or 33, 99 and CC.
        Assert.Equal("Paint 3399CC", m.Name);
        Assert.Equal(2f, m.GetFloat("_Tile"));
        Assert.Equal(0.6f, m.GetFloat("_BumpScale"));
        Assert.Equal(0f, m.GetFloat("_Metallic"));
        Assert.True(m.EnableInstancing);
        Assert.Equal("Tarnwick/Surface", m.Shader.Name);
    }

    [Theory]
    [InlineData(SurfaceKind.Galvanized, 0.6f, 1f)]
    [InlineData(SurfaceKind.Corrugated, 0.25f, 1f)]
    [InlineData(SurfaceKind.Plastic, 0f, 0.6f)]
    [InlineData(SurfaceKind.Stone, 0f, 1f)]
    public void Metal_families_are_metallic_and_paint_like_ones_less_bumpy(SurfaceKind kind, float metallic, float bump)
    {
        // This overload takes the family as given and does not look the colour up, so one grey
        // yields four different materials.
        var m = Surfaces.For(kind, new Color(0.4f, 0.4f, 0.4f, 1f));
        Assert.Equal(metallic, m.GetFloat("_Metallic"));
        Assert.Equal(bump, m.GetFloat("_BumpScale"));
        Assert.Equal(Surfaces.Tile(kind), m.GetFloat("_Tile"));
    }

    [Fact]
    public void A_material_keeps_the_first_float_colour_of_its_key_and_is_named_by_its_bytes()
    {
        var first = new Color(0.55f, 0.38f, 0.22f, 1f);
        var m = Surfaces.For(first);
        Assert.Equal("Wood 8C6138", m.Name);
        // 0.55 and 0.5505 both round to byte 140, hex 8C, so this call finds the cached material
        // and its own red is dropped. The colour check below holds only while nothing else in the
        // process has asked earlier for this key with other floats.
        Assert.Same(m, Surfaces.For(new Color(0.5505f, 0.38f, 0.22f, 1f)));
        Assert.Equal(first, m.GetColor("_BaseColor"));
    }

    [Fact]
    public void A_destroyed_material_is_made_again()
    {
        var color = new Color(0.2f, 0.6f, 0.9f, 1f);
        var m = Surfaces.For(SurfaceKind.Fabric, color);
        // The cache has to notice that its material was destroyed and not hand it out again. No
        // other test here uses this colour, so none loses its material.
        m.Destroy();
        var again = Surfaces.For(SurfaceKind.Fabric, color);
        Assert.NotSame(m, again);
        Assert.False(again.IsDestroyed);
    }

    [Fact]
    public void Every_family_has_its_three_textures_and_an_albedo_mean_from_the_game_s_art()
    {
        // Going through the whole enum means that a new SurfaceKind fails here until it has a mean
        // and three textures named after it in lower case.
        foreach (var kind in Enum.GetValues<SurfaceKind>())
        {
            var set = Surfaces.Set(kind);
            string stem = kind.ToString().ToLowerInvariant();
            Assert.Equal("Tarnwick/Surfaces/" + stem + "_albedo", set.Albedo?.Name);
            Assert.Equal("Tarnwick/Surfaces/" + stem + "_normal", set.Normal?.Name);
            Assert.Equal("Tarnwick/Surfaces/" + stem + "_mask", set.Mask?.Name);
            // Normals and masks hold data, not colours, so they are linear; the albedo is a colour
            // picture and is not.
            Assert.True(set.Normal!.Linear && set.Mask!.Linear && !set.Albedo!.Linear);
            Assert.NotEqual(new Vector4(1, 1, 1, 1), set.AlbedoMean);
            var m = Surfaces.For(kind, new Color(0.7f, 0.7f, 0.7f, 1f));
            // The material must carry the same texture objects as the set, not copies.
            Assert.Same(set.Albedo, m.GetTexture("_BaseMap"));
            Assert.Same(set.Normal, m.GetTexture("_BumpMap"));
            Assert.Same(set.Mask, m.GetTexture("_MaskMap"));
            Assert.Equal(set.AlbedoMean, m.GetVector("_AlbedoMean"));
        }
    }

    /// <summary>
    /// Each row pairs a text with the entries expected back, sorted by stem. Blanks around a line
    /// and \r\n are accepted, fields after the third number are ignored, and the last line for a
    /// stem wins. A line is skipped if it has fewer than three numbers, a decimal comma or letters
    /// in a number, or two blanks after the stem, which make an empty first number. A skipped line
    /// does not stop the ones after it.
    /// </summary>
    public static TheoryData<string, string[]> MeansTexts => new()
    {
        { "wood 0.5 0.4 0.3", ["wood 0.5 0.4 0.3"] },
        { "wood 0.5 0.4 0.3\r\nstone 0.2 0.2 0.25\r\n", ["stone 0.2 0.2 0.25", "wood 0.5 0.4 0.3"] },
        { "  bark 0.3 0.2 0.1  \n", ["bark 0.3 0.2 0.1"] },
        { "wood 0.5 0.4\nstone 0.2 0.2 0.25", ["stone 0.2 0.2 0.25"] },
        { "wood 0.5 0.4 0.3 0.9 extra", ["wood 0.5 0.4 0.3"] },
        { "wood 0.5 0.4 0.3\nwood 0.1 0.1 0.1", ["wood 0.1 0.1 0.1"] },
        { "wood  0.5 0.4 0.3", [] },
        { "wood 0,5 0.4 0.3\nwood abc 0.4 0.3", [] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(MeansTexts))]
    public void Means_lines_give_stem_and_rgb_and_bad_lines_are_skipped(string text, string[] expected)
    {
        var means = Surfaces.ParseMeans(text);
        // Sorting makes the result independent of the dictionary's order, and invariant formatting
        // keeps the decimal point whatever the machine's culture.
        var written = means.OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => FormattableString.Invariant($"{kv.Key} {kv.Value.X} {kv.Value.Y} {kv.Value.Z}"));
        Assert.Equal(expected, written);
        // The text supplies only three numbers; the fourth component is filled in as 1.
        Assert.All(means.Values, v => Assert.Equal(1f, v.W));
    }
}
