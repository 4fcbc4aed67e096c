/*
 * Gathers the problems of a design into one list instead of stopping at the first, though the
 * engine check adds at most one message. Wheels, engines and engine points count only on blocks
 * joined to the root, while seats and the power core limit look at the whole block list.
 */
using System.Globalization;

namespace Tarnwick.Game;

public sealed partial class VehicleDesign
{
    /// <summary>The problems shown to the player before a drive, in a fixed order; canDrive is false when one blocks driving.</summary>
    public List<string> Validate(out bool canDrive)
    {
        var problems = new List<string>();
        canDrive = true;
        // Without a seat the walk starts at block 0, so the later checks still work; an empty
        // design gives an empty set.
        var connected = ConnectedToRoot();

        if (!HasSeat())
        {
            problems.Add("Add a seat: it's where you drive from");
            canDrive = false;
        }

        if (!connected.Any(i => BlockCatalog.IsWheel(Blocks[i].Type)))
        {
            problems.Add("Add at least one wheel");
            canDrive = false;
        }

        if (EngineProblem() is { } engineProblem)
        {
            problems.Add(engineProblem);
            canDrive = false;
        }

        // Loose cores count here too, so detaching one doesn't help: with 3 cores and 1 allowed,
        // the message says to remove 2.
        int cores = CountOf(BlockType.PowerCore), allowed = BlockCatalog.MaxPowerCores;
        if (cores > allowed)
        {
            problems.Add("This room allows " + Number(allowed) + " power core" + (allowed == 1 ? "" : "s")
                + " and this car has " + Number(cores) + ": remove " + Number(cores - allowed));
            canDrive = false;
        }

        // Loose blocks stay behind when the car drives off, which is worth a warning but no refusal.
        int loose = Count - connected.Count;
        if (loose > 0)
            problems.Add(Number(loose) + (loose == 1 ? " block isn't" : " blocks aren't") + " attached and will be left behind");

        return problems;
    }

    private string? EngineProblem()
    {
        EnginePoints(out int used, out int available);
        // Tested first, since a design with neither engine nor core would otherwise be told to add
        // a core.
        if (used == 0) return "Add an engine: wheels don't turn on their own";
        if (available == 0) return "Add a power core: engines need its engine points";
        if (available < used)
            return "Engines need " + Number(used) + " engine points but the power cores give " + Number(available)
                + ": add a power core or use smaller engines";
        return null;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
