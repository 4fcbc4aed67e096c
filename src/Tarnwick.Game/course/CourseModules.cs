using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The catalogue of course modules. A module's position is its identity between peers (its bit in a room's
/// module mask, its value in a course plan), so the order never changes.
/// </summary>
public static class CourseModules
{
    private const int CatalogueSize = 30;

    private static volatile Catalogue? catalogue;

    private sealed record Catalogue(CourseModule[] All, StartModule Start);

    /// <summary>
    /// Makes the catalogue. Game start-up calls it on the main thread: some modules register their colours in
    /// the unlocked surface registry as they are made, so a worker thread must never be the first to touch them.
    /// </summary>
    public static void Initialize()
    {
        if (catalogue != null) return;
        CourseModule[] all =
        [
            new HairpinModule(),
            new ChicaneModule(),
            new BankedSweeperModule(),
            new CrestsModule(),
            new GlassTunnelModule(),
            new JungleTrailModule(),
            new MountainPassModule(),
            new CanyonModule(),
            new OverpassModule(),
            new ForestModule(),
            new FarmlandModule(),
            new AutumnModule(),
            new DunesArea(),
            new TundraArea(),
            new CavesArea(),
            new ThemeParkArea(),
            new EssesModule(),
            new DipModule(),
            new DoubleApexModule(),
            new CityArea(),
            new CoastalModule(),
            new DamModule(),
            new WaterfallModule(),
            new VolcanoModule(),
            new RallyModule(),
            new SpiralModule(),
            new DocksArea(),
            new SaltFlatsArea(),
            new StadiumArea(),
            new CrystalCaveArea(),
        ];
        catalogue = new Catalogue(all, new StartModule());
    }

    public static bool IsInitialized => catalogue != null;

    /// <summary>The thirty modules in their fixed order.</summary>
    public static IReadOnlyList<CourseModule> All => Made.All;

    /// <summary>The start module, not one of <see cref="All"/>.</summary>
    public static StartModule Start => Made.Start;

    private static Catalogue Made =>
        catalogue ?? throw new InvalidOperationException("The module catalogue is made at start-up: call CourseModules.Initialize on the main thread first.");

    /// <summary>One bit per catalogue entry.</summary>
    public static int AllMask => CatalogueSize >= 32 ? -1 : (1 << CatalogueSize) - 1;

    public static int CountIn(int mask)
    {
        int count = 0;
        for (int j = 0; j < CatalogueSize; j++)
            if (Allows(mask, j)) count++;
        return count;
    }

    /// <summary>The allowed modules in catalogue order; the whole catalogue when the mask allows none.</summary>
    public static List<CourseModule> InPool(int mask)
    {
        var all = Made.All;
        var pool = new List<CourseModule>();
        for (int j = 0; j < all.Length; j++)
            if (Allows(mask, j)) pool.Add(all[j]);
        return pool.Count > 0 ? pool : [.. all];
    }

    public static CourseModule? Find(string name)
    {
        var made = Made;
        foreach (var module in made.All)
            if (string.Equals(module.Name, name, StringComparison.Ordinal)) return module;
        return name == "Start" ? made.Start : null;
    }

    /// <summary>
    /// A plan of at most <paramref name="count"/> catalogue indexes: the allowed entries of
    /// <paramref name="keep"/> first (one open area at most), the rest drawn by weight.
    /// </summary>
    public static List<int> MakePlan(SeededRandom random, int mask, int count, IReadOnlyList<int>? keep = null)
    {
        var all = Made.All;
        var plan = new List<int>();
        bool hasArea = false;
        if (keep != null)
        {
            foreach (int index in keep)
            {
                if (plan.Count >= count) break;
                if (index < 0 || index >= CatalogueSize || !Allows(mask, index)) continue;
                if (all[index].IsArea && hasArea) continue;
                plan.Add(index);
                hasArea |= all[index].IsArea;
            }
        }
        for (int drawn = 0; drawn < 200 && plan.Count < count; drawn++)
        {
            int index = Draw(random, mask, plan, hasArea);
            if (index < 0) break;
            plan.Add(index);
            hasArea |= all[index].IsArea;
        }
        return plan;
    }

    /// <summary>
    /// One catalogue index drawn by weight from the allowed modules not yet in the plan (and no second area);
    /// failing that, any allowed module that is not an area; −1, without a draw, when there is none.
    /// </summary>
    public static int Draw(SeededRandom random, int mask, IReadOnlyList<int> plan, bool hasArea, int excluded = -1)
    {
        var all = Made.All;
        var candidates = new List<int>();
        for (int j = 0; j < CatalogueSize; j++)
            if (j != excluded && Allows(mask, j) && !plan.Contains(j) && !(all[j].IsArea && hasArea)) candidates.Add(j);
        if (candidates.Count == 0)
        {
            for (int j = 0; j < CatalogueSize; j++)
                if (j != excluded && Allows(mask, j) && !all[j].IsArea) candidates.Add(j);
        }
        if (candidates.Count == 0) return -1;
        float total = 0;
        foreach (int j in candidates) total += all[j].Weight;
        float left = total * (float)random.NextDouble();
        foreach (int j in candidates)
        {
            left -= all[j].Weight;
            if (left <= 0) return j;
        }
        return candidates[^1];
    }

    private static bool Allows(int mask, int index) => ((mask >> index) & 1) != 0;
}
