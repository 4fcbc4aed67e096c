using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The course plan of a room: the planned modules in course order, one vote mask per entry, and the generator
/// that draws plans and replacements. Only the authority draws; a client holds what the room state sent.
/// </summary>
public sealed class CoursePlan
{
    private readonly SeededRandom planRng;

    /// <summary>A plan whose draws follow the given seed.</summary>
    public CoursePlan(int seed) => planRng = new SeededRandom(seed);

    /// <summary>A plan seeded from the clock: plan draws are no part of any contract between peers.</summary>
    public CoursePlan() : this(Environment.TickCount) { }

    /// <summary>Catalogue indexes of the planned modules, in course order.</summary>
    public List<int> ModulePlan { get; } = [];

    /// <summary>One mask per plan entry: bit (garage index mod 32) set while that slot votes to replace it.</summary>
    public List<int> PlanVotes { get; } = [];

    /// <summary>A fresh plan from the allowed modules, keeping nothing; votes cleared.</summary>
    public void NewPlan(RoomSettings settings)
    {
        ModulePlan.Clear();
        ModulePlan.AddRange(CourseModules.MakePlan(planRng, settings.Modules, settings.ModuleCount));
        ResetPlanVotes();
    }

    /// <summary>Keeps as much of the plan as the mask and count still allow and draws the rest; votes cleared.</summary>
    public void FitPlan(RoomSettings settings)
    {
        var keep = new List<int>(ModulePlan);
        ModulePlan.Clear();
        ModulePlan.AddRange(CourseModules.MakePlan(planRng, settings.Modules, settings.ModuleCount, keep));
        ResetPlanVotes();
    }

    public void ResetPlanVotes()
    {
        PlanVotes.Clear();
        foreach (int _ in ModulePlan) PlanVotes.Add(0);
    }

    /// <summary>Voters are the human slots, but never fewer than one.</summary>
    public static int VoterCount(int humans) => Maths.Max(humans, 1);

    /// <summary>Votes that replace an entry: a strict majority of the voters.</summary>
    public static int VotesNeeded(int humans) => VoterCount(humans) / 2 + 1;

    public bool InPlan(int position) => position >= 0 && position < ModulePlan.Count && position < PlanVotes.Count;

    /// <summary>How many of the given human garages vote to replace the entry; 0 outside the plan.</summary>
    public int VotesFor(int position, IEnumerable<int> humanGarages)
    {
        if (!InPlan(position)) return 0;
        int count = 0;
        foreach (int garage in humanGarages)
            if (HasVote(position, garage)) count++;
        return count;
    }

    /// <summary>Whether the garage's bit is set in the entry's mask; false outside the plan.</summary>
    public bool HasVote(int position, int garage) => InPlan(position) && ((PlanVotes[position] >> (garage & 31)) & 1) != 0;

    /// <summary>Flips the garage's bit in the entry's mask: a second vote withdraws the first.</summary>
    public void FlipVote(int position, int garage)
    {
        if (InPlan(position)) PlanVotes[position] ^= 1 << (garage & 31);
    }

    /// <summary>
    /// Counts one slot's vote on the authority and replaces the entry once a majority wants it out. A vote for
    /// a position outside the plan or for a module no longer planned there is dropped. Returns the message to
    /// show the room, or none.
    /// </summary>
    public string? ApplyVote(int garage, int position, int module, RoomSettings settings, IReadOnlyCollection<int> humanGarages)
    {
        if (!InPlan(position) || ModulePlan[position] != module) return null;
        FlipVote(position, garage);
        if (VotesFor(position, humanGarages) <= VoterCount(humanGarages.Count) / 2) return null;

        int old = ModulePlan[position];
        int replacement = CourseModules.Draw(planRng, settings.Modules, ModulePlan, OtherArea(position), old);
        PlanVotes[position] = 0;
        string oldName = CourseModules.All[old].Name;
        if (replacement < 0) return "No other module to replace " + oldName + " with";
        ModulePlan[position] = replacement;
        return oldName + " was voted out, " + CourseModules.All[replacement].Name + " comes in";
    }

    private bool OtherArea(int position)
    {
        for (int i = 0; i < ModulePlan.Count; i++)
            if (i != position && ModulePlan[i] >= 0 && ModulePlan[i] < CourseModules.All.Count && CourseModules.All[ModulePlan[i]].IsArea) return true;
        return false;
    }
}
