/*
 * Pins the course module catalogue and the seeded choices made from it. A module's index is also
 * its bit in a pool mask and its number in a plan, so moving an entry changes all three. The
 * catalogue is filled by the module initializer in Catalogue before these tests run. Tests of Draw
 * and MakePlan compare against a fresh SeededRandom of the same seed, which shows both what was
 * chosen and how many numbers were used up.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

public class CatalogueTests
{
    // Index, name, weight, open area, valley: the order peers agree on.
    public static TheoryData<int, string, float, bool, float> Entries => new()
    {
        { 0, "Hairpin", 1, false, 35 }, { 1, "Chicane", 1, false, 35 }, { 2, "Banked sweeper", 1.6f, false, 35 },
        { 3, "Crests", 1, false, 35 }, { 4, "Glass tunnel", 1, false, 110 }, { 5, "Jungle trail", 1, false, 35 },
        { 6, "Mountain pass", 1.2f, false, 40 }, { 7, "Canyon", 1, false, 35 }, { 8, "Overpass", 1, false, 35 },
        { 9, "Pine forest", 0.8f, false, 45 }, { 10, "Farmland", 0.8f, false, 60 }, { 11, "Autumn woods", 0.8f, false, 45 },
        { 12, "Desert dunes", 0.7f, true, 30 }, { 13, "Snowy tundra", 0.7f, true, 30 }, { 14, "Caves", 0.7f, true, 0 },
        { 15, "Theme park", 0.7f, true, 30 }, { 16, "Esses", 1, false, 35 }, { 17, "Dip", 1, false, 35 },
        { 18, "Double apex", 1, false, 35 }, { 19, "Old town", 0.7f, true, 30 }, { 20, "Coastal cliff", 1, false, 60 },
        { 21, "Dam", 1, false, 50 }, { 22, "Waterfall", 1, false, 50 }, { 23, "Volcano rim", 1, false, 55 },
        { 24, "Rally stage", 1, false, 45 }, { 25, "Spiral descent", 1, false, 60 }, { 26, "Harbor", 0.7f, true, 30 },
        { 27, "Salt flats", 0.7f, true, 30 }, { 28, "Stadium", 0.7f, true, 30 }, { 29, "Crystal cave", 0.7f, true, 30 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_entry_stands_at_its_fixed_place_with_its_constants(int index, string name, float weight, bool area, float valley)
    {
        var module = CourseModules.All[index];
        Assert.Equal(name, module.Name);
        Assert.Equal(weight, module.Weight);
        Assert.Equal(area, module.IsArea);
        Assert.Equal(valley, module.Valley);
        // Expected from the name, as the table has no column for it: these four must have level
        // ground and the other entries must not.
        Assert.Equal(name is "Glass tunnel" or "Overpass" or "Dam" or "Volcano rim", module.LevelGround);
    }

    [Fact]
    public void Masks_count_the_thirty_entries_and_an_empty_pool_means_all()
    {
        Assert.Equal(30, CourseModules.All.Count);
        // 2^30 - 1, the bits 0 to 29 set, one for each entry.
        Assert.Equal(1073741823, CourseModules.AllMask);
        // -1 sets all 32 bits, but the two above the last entry do not count.
        Assert.Equal(30, CourseModules.CountIn(-1));
        Assert.Equal(0, CourseModules.CountIn(0));
        // Four bits are set, yet bit 30 has no entry, which leaves three.
        Assert.Equal(3, CourseModules.CountIn((1 << 4) | (1 << 29) | (1 << 7) | (1 << 30)));
        // Only the pool reads an empty mask as everything; CountIn(0) above stays 0.
        Assert.Equal(CourseModules.All, CourseModules.InPool(0));
        Assert.Equal([CourseModules.All[2], CourseModules.All[19]], CourseModules.InPool((1 << 2) | (1 << 19)));
    }

    [Fact]
    public void Find_matches_names_exactly_and_knows_the_start()
    {
        Assert.Same(CourseModules.Start, CourseModules.Find("Start"));
        Assert.Null(CourseModules.Find("start"));
        Assert.Same(CourseModules.All[21], CourseModules.Find("Dam"));
        // The entry is spelled "Pine forest", so one capital is enough to miss it.
        Assert.Null(CourseModules.Find("Pine Forest"));
        Assert.Equal(55, CourseModules.Start.Valley);
    }

    [Fact]
    public void Draw_finds_nothing_without_drawing_when_only_a_second_area_is_allowed()
    {
        var random = new SeededRandom(3);
        int areasOnly = (1 << 12) | (1 << 13);
        Assert.Equal(-1, CourseModules.Draw(random, areasOnly, [12], hasArea: true));
        // The next number equals a fresh generator's first, so the failed draw used none and later
        // draws keep their sequence.
        Assert.Equal(new SeededRandom(3).Next(), random.Next());
    }

    [Fact]
    public void Draw_repeats_a_planned_module_by_weight_but_never_an_area()
    {
        // All three modules are already in the plan passed below, which forces a repeat.
        int mask = (1 << 0) | (1 << 2) | (1 << 12);
        for (int seed = 0; seed < 40; seed++)
        {
            // Replays the first number of the seed, the one Draw turns into its choice.
            double u = new SeededRandom(seed).NextDouble();
            // Hairpin weighs 1 and the banked sweeper 1.6; the area is left out on a repeat.
            int expected = (float)u * 2.6f - 1 <= 0 ? 0 : 2;
            Assert.Equal(expected, CourseModules.Draw(new SeededRandom(seed), mask, [0, 2, 12], hasArea: false));
        }
    }

    [Fact]
    public void Draw_skips_the_excluded_module()
    {
        // The mask allows entries 0 and 1, so with 0 excluded the seed cannot matter.
        for (int seed = 0; seed < 20; seed++)
            Assert.Equal(1, CourseModules.Draw(new SeededRandom(seed), 0b11, [], false, excluded: 0));
    }

    [Fact]
    public void MakePlan_keeps_one_area_draws_nothing_for_no_room_and_stops_after_200_draws()
    {
        var random = new SeededRandom(8);
        Assert.Empty(CourseModules.MakePlan(random, -1, 0));
        Assert.Equal(new SeededRandom(8).Next(), random.Next());

        int twoAreas = (1 << 12) | (1 << 13);
        // 13 is dropped as a second area and nothing else is in the pool, so the plan stays
        // shorter than the two asked for.
        Assert.Equal([12], CourseModules.MakePlan(new SeededRandom(8), twoAreas, 2, [12, 13]));
        // -1 and 30 are outside the catalogue and dropped, the repeated 3 is kept, and 17 falls
        // off once three are placed.
        Assert.Equal([3, 3, 16], CourseModules.MakePlan(new SeededRandom(8), -1, 3, [3, -1, 30, 3, 16, 17]));
        Assert.Equal(200, CourseModules.MakePlan(new SeededRandom(8), -1, 500).Count);
    }

    [Fact]
    public void A_fresh_plan_holds_different_modules_and_at_most_one_area()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            var plan = CourseModules.MakePlan(new SeededRandom(seed), -1, 12);
            Assert.Equal(12, plan.Count);
            // The catalogue has 21 modules that are not areas, so twelve can be filled without a
            // repeat.
            Assert.Equal(12, plan.Distinct().Count());
            Assert.True(plan.Count(i => CourseModules.All[i].IsArea) <= 1);
        }
    }
}
