/*
 * Prints how the starter vehicle settles on its suspension after being placed just above a flat
 * scene. It lists the masses, inertia and wheel settings once, then steps the simulation and
 * samples height, vertical speed, springs and wheels.
 */
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

internal static class Scratch
{
    public static int Run()
    {
        var scene = HandlingBench.FlatScene();
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 0.05f, 0), Quaternion.Identity);
        Console.WriteLine($"mass {car.Body!.Mass} com {car.Body.CenterOfMass} inertia {car.Body.InertiaTensor}");
        foreach (var p in car.GameObject.GetComponentsInChildren<Rigidbody>()) Console.WriteLine($" part {p.GameObject.Name} mass {p.Mass} com {p.CenterOfMass} I {p.InertiaTensor}");
        foreach (var w in car.Wheels) Console.WriteLine($" wheel anchor {w.Anchor} travel {w.Travel} k {w.SpringRate} c {w.Damping} sprung {w.OnSprungPart} steers {w.Steers}");
        for (int i = 0; i < 100; i++)
        {
            HandlingBench.Steps(scene, 1);
            var s = string.Join(" ", Enumerable.Range(0, car.SpringCount).Select(k => (car.SpringCompression(k) * 100).ToString("0.0", CultureInfo.InvariantCulture)));
            // A wheel reads as contact, compression in hundredths, then load: "g3.2/1500" is a
            // grounded wheel with compression 0.032 and load 1500.
            var w = string.Join(" ", car.Wheels.Select(x => (x.Grounded ? "g" : "-") + (x.Compression * 100).ToString("0.0", CultureInfo.InvariantCulture) + "/" + x.Load.ToString("0", CultureInfo.InvariantCulture)));
            // Of the 100 steps, every fifth is printed, from 0 to 95, which gives 20 lines.
            if (i % 5 == 0) Console.WriteLine($"{i} y {car.Transform.Position.Y:0.000} vy {car.Body.Velocity.Y:0.00} springs {s} wheels {w}");
        }
        return 0;
    }
}
