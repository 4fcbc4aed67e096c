/*
 * Checks how a CoursePlan fills its places with modules and how votes swap them. PlanOf builds a
 * plan together with the clamped settings it came from, and the tests pass those same settings on
 * to ApplyVote or FitPlan. Which modules get drawn is not assumed: each test reads ModulePlan
 * first and works out from it what must follow.
 */
using Tarnwick.Game;

namespace Tarnwick.Tests.Game;

public class CoursePlanTests
{
    // Hairpin, chicane and banked sweeper: three plain modules, none of them an area.
    private const int ThreePlain = 0b111;

    /// <summary>
    /// The settings handed out are the clamped ones the plan was made from, so a test may change
    /// them and refit the plan against them.
    /// </summary>
    private static CoursePlan PlanOf(int mask, int count, out RoomSettings settings)
    {
        settings = RoomSettings.Clamp(new RoomSettings { Modules = mask, ModuleCount = count });
        var plan = new CoursePlan(1234);
        plan.NewPlan(settings);
        return plan;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(8, 5)]
    public void A_strict_majority_of_at_least_one_voter_is_needed(int humans, int needed) =>
        Assert.Equal(needed, CoursePlan.VotesNeeded(humans));

    [Fact]
    public void A_new_plan_has_the_count_of_distinct_allowed_modules_and_no_votes()
    {
        // Five modules are allowed for four places, so a full plan without repeats is possible.
        var plan = PlanOf(ThreePlain | 1 << 16 | 1 << 17, 4, out _);
        Assert.Equal(4, plan.ModulePlan.Count);
        Assert.Equal(4, plan.ModulePlan.Distinct().Count());
        Assert.All(plan.ModulePlan, m => Assert.Contains(m, new[] { 0, 1, 2, 16, 17 }));
        Assert.Equal([0, 0, 0, 0], plan.PlanVotes);
    }

    [Fact]
    public void One_human_replaces_a_module_with_one_vote_and_the_mask_clears()
    {
        var plan = PlanOf(ThreePlain, 2, out var settings);
        int old = plan.ModulePlan[1];
        // Two of the three modules are planned, so just one is left over and the replacement is
        // forced. Single throws if that ever stops being so.
        int spare = new[] { 0, 1, 2 }.Except(plan.ModulePlan).Single();

        string? said = plan.ApplyVote(5, 1, old, settings, [5]);

        Assert.Equal(spare, plan.ModulePlan[1]);
        Assert.Equal(0, plan.PlanVotes[1]);
        Assert.Equal(CourseModules.All[old].Name + " was voted out, " + CourseModules.All[spare].Name + " comes in", said);
    }

    [Fact]
    public void Two_humans_need_both_votes_and_a_second_vote_withdraws_the_first()
    {
        var plan = PlanOf(ThreePlain, 2, out var settings);
        int[] humans = [0, 33];
        int old = plan.ModulePlan[0];

        Assert.Null(plan.ApplyVote(0, 0, old, settings, humans));
        Assert.Equal(1, plan.VotesFor(0, humans));
        Assert.True(plan.HasVote(0, 0));
        Assert.False(plan.HasVote(0, 33));

        // Repeating the same vote toggles it off, taking the count from 1 back to 0.
        Assert.Null(plan.ApplyVote(0, 0, old, settings, humans));
        Assert.Equal(0, plan.VotesFor(0, humans));
        Assert.Equal(old, plan.ModulePlan[0]);

        // The earlier vote was withdrawn, so garage 0 has to vote again before garage 33 can make
        // it two of two.
        plan.ApplyVote(0, 0, old, settings, humans);
        // Garage 33 votes with bit 1: two voters, two votes.
        Assert.NotNull(plan.ApplyVote(33, 0, old, settings, humans));
        Assert.NotEqual(old, plan.ModulePlan[0]);
        Assert.Equal(0, plan.PlanVotes[0]);
    }

    [Fact]
    public void Votes_for_an_outdated_plan_or_outside_it_are_dropped()
    {
        var plan = PlanOf(ThreePlain, 2, out var settings);
        var before = plan.ModulePlan.ToList();
        int notPlanned = new[] { 0, 1, 2 }.Except(plan.ModulePlan).Single();

        // With one human a single vote would be enough to swap, so an unchanged plan shows that
        // the vote was dropped and not merely outnumbered.
        Assert.Null(plan.ApplyVote(0, 0, notPlanned, settings, [0]));
        Assert.Null(plan.ApplyVote(0, -1, before[0], settings, [0]));
        // In a plan of two, place 2 is the first one past the end.
        Assert.Null(plan.ApplyVote(0, 2, before[0], settings, [0]));
        Assert.Equal(before, plan.ModulePlan);
        Assert.Equal([0, 0], plan.PlanVotes);
        Assert.Equal(0, plan.VotesFor(7, [0]));
        Assert.False(plan.HasVote(-1, 0));
    }

    [Fact]
    public void With_no_other_module_the_message_names_the_module_and_the_plan_stays()
    {
        // With one module allowed and two places to fill, the plan repeats module 3, and a vote
        // that passes finds nothing to swap in.
        var plan = PlanOf(1 << 3, 2, out var settings);
        var before = plan.ModulePlan.ToList();
        Assert.All(before, m => Assert.Equal(3, m));

        string? said = plan.ApplyVote(2, 0, 3, settings, [2]);

        Assert.Equal("No other module to replace " + CourseModules.All[3].Name + " with", said);
        Assert.Equal(before, plan.ModulePlan);
        Assert.Equal(0, plan.PlanVotes[0]);
    }

    [Fact]
    public void Refitting_keeps_the_entries_still_allowed_first_and_clears_every_vote()
    {
        var plan = PlanOf(ThreePlain | 1 << 16 | 1 << 17, 4, out var settings);
        var before = plan.ModulePlan.ToList();
        // Leaves a vote standing, so that the refit has something to clear.
        plan.FlipVote(2, 0);
        int dropped = before[1];
        // Four modules stay allowed for four places, so the refit must bring in the one left out
        // before.
        settings.SetModule(dropped, false);

        plan.FitPlan(settings);

        var kept = before.Where(m => m != dropped).ToList();
        // Survivors close up in their old order: a, b, c, d without b becomes a, c, d, and the
        // newcomer goes last.
        Assert.Equal(kept, plan.ModulePlan.Take(3));
        Assert.Equal(4, plan.ModulePlan.Count);
        Assert.DoesNotContain(dropped, plan.ModulePlan);
        Assert.Equal([0, 0, 0, 0], plan.PlanVotes);

        settings.ModuleCount = 2;
        plan.FitPlan(settings);
        // A smaller count cuts from the end, so a, c, d and the newcomer shrink to a, c.
        Assert.Equal(kept.Take(2), plan.ModulePlan);
    }
}
