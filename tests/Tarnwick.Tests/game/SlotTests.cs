/*
 * Checks who sits in which garage and who holds which colour in an offline room. Each room test
 * builds a harness with a set number of bots, calls CreateRoom, and then changes the slots through
 * the game's own calls. A slot without a Bot counts as a human, which decides who may be moved out
 * or lose a colour.
 */
using Tarnwick.Game;
using Tarnwick.Tests.Design;

namespace Tarnwick.Tests.Game;

[Collection(BlockMeshCollection.Name)]
public class SlotTests
{
    /// <summary>
    /// The table has 16 entries and negative indexes wrap from its end: 35 - 2 * 16 = 3, and -1 +
    /// 16 = 15.
    /// </summary>
    [Theory]
    [InlineData(16, 0)]
    [InlineData(-1, 15)]
    [InlineData(35, 3)]
    public void Colour_indexes_wrap_into_the_table(int index, int entry) =>
        Assert.Equal(LobbyBuilder.PlayerColors[entry], GarageGame.ColorOf(index));

    [Fact]
    public void Offline_room_puts_you_in_garage_three_and_bots_in_the_lowest_free_garages_leaving_from_the_top()
    {
        using var h = new GameHarness(s => GameHarness.QuickRoom(s, bots: 7));
        var game = h.Game;
        game.CreateRoom();
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], game.Slots.Select(s => s.Index));
        Assert.Equal("You", game.Slots[3].Name);
        Assert.Equal("Bot 5", game.Slots[4].Name);

        // A second human takes garage 6, as a joining player would.
        game.RemoveSlot(game.SlotAt(6)!);
        game.AddSlot(new PlayerSlot { Index = 6, Garage = game.Lobby.Garages[6], Name = "Guest" });
        var fewer = game.Settings.Copy();
        fewer.Bots = 3;
        game.ChangeSettings(fewer);
        // Garages 7, 5 and 4 lose their bots; 6 is passed over because a human holds it.
        Assert.Equal([0, 1, 2, 3, 6], game.Slots.Select(s => s.Index));

        var more = fewer.Copy();
        more.Bots = 7;
        game.ChangeSettings(more);
        Assert.Equal(8, game.Slots.Count);
        // Seven bots are asked for, but eight garages less two humans leave room for six.
        Assert.Equal(6, game.Slots.Count(s => s.Bot != null));
    }

    [Fact]
    public void A_bot_gives_its_colour_up_to_a_player_and_a_human_keeps_theirs()
    {
        using var h = new GameHarness(s => GameHarness.QuickRoom(s, bots: 2));
        var game = h.Game;
        game.CreateRoom();
        var you = game.Local!;
        var bot = game.SlotAt(1)!;
        int mine = you.ColorIndex, botColor = bot.ColorIndex;

        Assert.True(game.RequestColor(you, botColor));
        Assert.Equal(botColor, you.ColorIndex);
        Assert.Equal(mine, bot.ColorIndex);
        Assert.Equal(GarageGame.ColorOf(mine), bot.Color);

        var guest = new PlayerSlot { Index = 6, Garage = game.Lobby.Garages[6], Name = "Guest" };
        game.AddSlot(guest);
        Assert.False(game.RequestColor(you, guest.ColorIndex));
        // Refused, although ColorOf would wrap 16 to entry 0.
        Assert.False(game.RequestColor(you, 16));
        Assert.Equal(botColor, you.ColorIndex);
    }
}
