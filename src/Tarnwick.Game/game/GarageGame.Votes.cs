namespace Tarnwick.Game;

// Room settings and the course plan with its votes.
public sealed partial class GarageGame
{
    private readonly CoursePlan plan = new();

    /// <summary>Catalogue indexes of the planned modules, in course order.</summary>
    public List<int> ModulePlan => plan.ModulePlan;

    /// <summary>One vote mask per plan entry.</summary>
    public List<int> PlanVotes => plan.PlanVotes;

    /// <summary>Only the authority draws and changes the plan.</summary>
    public bool OwnsPlan => Net != Mode.Client;

    /// <summary>The settings panels' entry.</summary>
    public void UseSettings(RoomSettings next)
    {
        if (Net == Mode.Offline) ChangeSettings(next);
        else
        {
            Settings = next;
            ApplySettings();
            if (Net == Mode.Client) SendSettings();
        }
    }

    /// <summary>Takes new settings over: the plan refitted for a new mask or count, bots fitted, the timer restarted for new minutes.</summary>
    public void ChangeSettings(RoomSettings next)
    {
        var old = Settings;
        Settings = next;
        if (next.RefitsPlanFrom(old) && Net != Mode.Client) FitPlan();
        if (Net == Mode.Offline) Settings.Save(Scene.Settings);
        ApplySettings();
        if (State != Phase.Lobby) return;
        if (next.RestartsBuildTimerFrom(old)) TimeLeft = BuildTime;
        FitBots();
    }

    /// <summary>Pushes the settings into play: the power-core limit, the build time and the laps.</summary>
    public void ApplySettings()
    {
        Settings.ApplyLimits();
        BuildTime = Settings.BuildTime;
        Laps = Settings.Laps;
        Builder.Revalidate();
    }

    public void NewPlan() => plan.NewPlan(Settings);

    public void FitPlan() => plan.FitPlan(Settings);

    public void ResetPlanVotes() => plan.ResetPlanVotes();

    private List<int> HumanGarages()
    {
        var garages = new List<int>();
        foreach (var slot in slots)
            if (!slot.IsBot && slot.Bot == null) garages.Add(slot.Index);
        return garages;
    }

    /// <summary>Slots that are neither bots nor driven by a lobby bot, at least 1.</summary>
    public int VoterCount() => CoursePlan.VoterCount(HumanGarages().Count);

    public int VotesNeeded => CoursePlan.VotesNeeded(HumanGarages().Count);

    public int VotesFor(int position) => plan.VotesFor(position, HumanGarages());

    public bool IVoted(int position) => local != null && plan.HasVote(position, local.Index);

    /// <summary>A player's vote button: on the authority the local slot's vote for the module now at that position.</summary>
    public void VoteReplace(int position)
    {
        if (local == null || State != Phase.Lobby || !plan.InPlan(position)) return;
        if (OwnsPlan) ApplyVote(local, position, ModulePlan[position]);
        else ClientVote(position);
    }

    /// <summary>Counts a slot's vote on the authority; outdated votes and votes while the course is prepared are dropped.</summary>
    public void ApplyVote(PlayerSlot? slot, int position, int module)
    {
        if (!OwnsPlan || State != Phase.Lobby || slot == null || waitingForRaceCourse || slot.Bot != null) return;
        if (plan.ApplyVote(slot.Index, position, module, Settings, HumanGarages()) is { } said) Say(said);
    }
}
