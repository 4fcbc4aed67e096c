using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Vr;

/// <summary>The whole game headless with simulated hands under an XR origin and the four VR panels set up.</summary>
internal sealed class VrPanelGame : IDisposable
{
    public VrPanelGame(Action<Settings>? store = null)
    {
        Harness = new GameHarness(s =>
        {
            GameHarness.QuickRoom(s, bots: 2);
            store?.Invoke(s);
        });
        Hands = VrHands.Build(Harness.Scene);
        Game.XrOrigin = Hands.Origin;
        Game.SetupVrMenu();
        Hands.Frames(10);
    }

    public GameHarness Harness { get; }
    public VrHands Hands { get; }
    public GarageGame Game => Harness.Game;
    public VrMenu Menu => Game.VrMenuPanel!;
    public VrMenu Wall => Game.VrWallPanel!;

    /// <summary>The item of a page whose label starts with the text.</summary>
    public static VrMenu.Item Item(VrMenu.Page page, string label) =>
        page.Items.FirstOrDefault(i => i.Label.StartsWith(label, StringComparison.Ordinal)) is { Label: not null } found ? found
            : throw new Xunit.Sdk.XunitException("No item \"" + label + "\": " + string.Join(", ", page.Items.Select(i => i.Label)));

    public static VrMenu.Page Fill(Action<VrMenu.Page> fill)
    {
        var page = new VrMenu.Page();
        fill(page);
        return page;
    }

    public void Dispose() => Harness.Dispose();
}
