/*
 * Covers lobby rules that depend on frames or on the state of the room: deferred actions, changed
 * settings and votes on the course plan. Each test starts in the lobby of a fresh room with a
 * stored starter car and two bots.
 */
using Tarnwick.Game;
using Tarnwick.Tests.Design;

namespace Tarnwick.Tests.Game;

[Collection(BlockMeshCollection.Name)]
public class LobbyRuleTests
{
    private static GameHarness Lobby()
    {
        var h = new GameHarness(s =>
        {
            GameHarness.StarterCar(s);
            GameHarness.QuickRoom(s, bots: 2);
        });
        h.Game.CreateRoom();
        return h;
    }

    [Fact]
    public void A_deferred_action_runs_alone_at_the_start_of_the_next_frame_and_a_later_one_replaces_it()
    {
        using var h = Lobby();
        var game = h.Game;
        var ran = new List<string>();
        game.Later(() => ran.Add("first"));
        game.Later(() => ran.Add("second"));
        float before = game.TimeLeft;
        h.Host.Step(1);
        Assert.Equal(["second"], ran);
        // The frame that runs a deferred action does nothing else, so the lobby timer stands still
        // for it and moves again in the next one.
        Assert.Equal(before, game.TimeLeft);
        h.Host.Step(1);
        Assert.Equal(["second"], ran);
        Assert.True(game.TimeLeft < before);
    }

    [Fact]
    public void New_build_minutes_restart_the_lobby_timer_but_new_laps_do_not()
    {
        using var h = Lobby();
        var game = h.Game;
        h.Host.RunFor(2f);
        // Changes are made on a copy, so the game can still compare them with the settings in
        // force.
        var laps = game.Settings.Copy();
        laps.Laps = 2;
        game.ChangeSettings(laps);
        // The timer began at 600 s and 2 s have run; 0.1 s is left as slack for frame lengths.
        Assert.True(game.TimeLeft < 600f - 1.9f);
        Assert.Equal(2, game.Laps);

        var minutes = laps.Copy();
        minutes.BuildMinutes = 3;
        game.ChangeSettings(minutes);
        Assert.Equal(180f, game.TimeLeft);
    }

    [Fact]
    public void A_vote_while_the_race_waits_for_its_course_is_dropped_and_one_voter_swaps_a_module_alone()
    {
        using var h = Lobby();
        var game = h.Game;
        int planned = game.ModulePlan[0];
        game.SetCourseLoading(true);
        game.VoteReplace(0);
        Assert.Equal(planned, game.ModulePlan[0]);
        Assert.Equal(0, game.VotesFor(0));

        game.SetCourseLoading(false);
        game.VoteReplace(0);
        Assert.NotEqual(planned, game.ModulePlan[0]);
        // The two bots don't count as voters, so a single vote is enough. The swap also clears the
        // votes for that module.
        Assert.Equal(0, game.PlanVotes[0]);
        Assert.EndsWith(" comes in", game.Message);
    }
}
