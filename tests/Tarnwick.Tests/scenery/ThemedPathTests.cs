/*
 * Checks the road path each themed course module generates from a seeded random source. One table
 * pairs a module name with an action that replays the draws its path should consume, and both
 * theories run over that table. The first compares the module's source with a replayed one and
 * checks how the path starts; the second builds the path twice from equal seeds. A last test ties
 * the table to the catalogue, so a new themed module needs a row here.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Scenery;

public class ThemedPathTests
{
    private static CourseModule Module(string name) => CourseModules.Find(name)!;

    // What each road draws, replayed on a reference source: areas draw a bump seed before their floor.
    public static TheoryData<string, Action<SeededRandom>> Roads => new()
    {
        { "Glass tunnel", r => Draws.Skip(r, 6) },
        { "Jungle trail", Draws.LengthThenWiggle(true, 220, 280, 28, 55) },
        { "Mountain pass", r => Draws.Skip(r, 1) },
        { "Canyon", r => Draws.Skip(r, 4) },
        { "Overpass", r => Draws.Skip(r, 1) },
        { "Pine forest", Draws.LengthThenWiggle(false, 140, 220, 40, 80) },
        { "Farmland", Draws.LengthThenWiggle(true, 150, 230, 38, 75) },
        { "Autumn woods", Draws.LengthThenWiggle(false, 140, 220, 40, 80) },
        { "Desert dunes", r => Draws.Skip(r, 6) },
        { "Snowy tundra", r => Draws.Skip(r, 8) },
        { "Caves", r => Draws.Skip(r, 4) },
        { "Theme park", r => Draws.Skip(r, 6) },
        { "Old town", r => Draws.Skip(r, 4) },
        { "Coastal cliff", r => Draws.Skip(r, 7) },
        { "Dam", r => Draws.Skip(r, 2) },
        { "Waterfall", r => Draws.Skip(r, 1) },
        { "Volcano rim", r => Draws.Skip(r, 1) },
        {
            "Rally stage", r =>
            {
                r.Next();
                // Range is evaluated before Wiggle runs, so each of the two stretches draws its
                // length first and its wiggle after.
                Draws.Wiggle(r, Draws.Range(r, 120, 170), 28, 55);
                Draws.Wiggle(r, Draws.Range(r, 90, 140), 28, 55);
            }
        },
        { "Spiral descent", r => Draws.Skip(r, 1) },
        { "Harbor", r => Draws.Skip(r, 6) },
        { "Salt flats", r => Draws.Skip(r, 6) },
        { "Stadium", r => Draws.Skip(r, 6) },
        { "Crystal cave", r => Draws.Skip(r, 9) },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void A_themed_road_starts_heading_forward_and_makes_exactly_its_own_draws(string name, Action<SeededRandom> draws)
    {
        for (int seed = 0; seed < 12; seed++)
        {
            var random = new SeededRandom(seed);
            var path = Module(name).Path(random);
            var reference = new SeededRandom(seed);
            draws(reference);
            // Both sources began at the same seed, so their next values agree only if equally many
            // draws came before. For "Glass tunnel" this compares the seventh value, after six
            // draws.
            Assert.Equal(reference.Next(), random.Next());

            Assert.True(path.Count > 3);
            Assert.Equal(Vector2.Zero, path.Points[0]);
            // The second point lies 2 along Y with almost no X, which fixes the starting heading.
            Assert.InRange(path.Points[1].X, -0.01f, 0.01f);
            Assert.InRange(path.Points[1].Y, 1.99f, 2.01f);
        }
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void A_themed_road_is_the_same_for_the_same_source(string name, Action<SeededRandom> draws)
    {
        // Each row supplies two arguments, so this parameter must exist although only the name
        // matters here.
        _ = draws;
        var a = Module(name).Path(new SeededRandom(314));
        var b = Module(name).Path(new SeededRandom(314));
        Assert.Equal(a.Points, b.Points);
        Assert.Equal(a.WidthDelta, b.WidthDelta);
        Assert.Equal(a.Bank, b.Bank);
        Assert.Equal(a.Lift, b.Lift);
        Assert.Equal(a.Line, b.Line);
        Assert.Equal(a.Flags, b.Flags);
    }

    [Fact]
    public void The_table_holds_every_catalogue_module_but_the_seven_plain_ones()
    {
        string[] plain = ["Hairpin", "Chicane", "Banked sweeper", "Crests", "Esses", "Dip", "Double apex"];
        var named = Roads.Select(row => (string)row[0]).Order(StringComparer.Ordinal);
        // Except also drops repeated names, and sorting both sides makes the comparison
        // independent of row order.
        var themed = CourseModules.All.Select(m => m.Name).Except(plain).Order(StringComparer.Ordinal);
        Assert.Equal(themed, named);
    }
}
