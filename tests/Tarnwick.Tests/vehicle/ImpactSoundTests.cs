/*
 * Crashes starter cars into a wall, into each other and onto the ground, and checks that the
 * impact is both measured and heard. Listen attaches two independent witnesses to the car, a
 * contact listener and an impact probe. Run then steps the scene and polls the car's audio after
 * each step, collecting the results in a Heard. Listen has to come before the crash, since neither
 * witness can learn of a contact that began earlier.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

/// <summary>Crashes of real cars in a real physics world, heard through the car's sound and an impact probe.</summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class ImpactSoundTests
{
    /// <summary>What a car heard: the fastest contact begun, and the crunches and loudest bang played.</summary>
    private sealed class Heard
    {
        public float FastestContact;
        public int Crunches;
        public float LoudestBang;
        /// <summary>
        /// Starts below every possible time, so that even a bang at time zero counts as new.
        /// </summary>
        private double lastSeen = double.NegativeInfinity;

        public void Watch(VehicleBody car)
        {
            var impact = car.GetComponent<VehicleAudio>()!.LastImpact;
            // The audio keeps its last impact until the next one, so the same bang is seen on many
            // steps. Its time tells it apart, and it is counted once.
            if (impact is not { } bang || bang.Time == lastSeen) return;
            lastSeen = bang.Time;
            if (bang.Clip == Sounds.Crunch) Crunches++;
            LoudestBang = Maths.Max(LoudestBang, bang.VolumeScale);
        }

        public override string ToString() => $"fastest contact {FastestContact:0.00} m/s, {Crunches} crunches, loudest bang {LoudestBang:0.000}";
    }

    private sealed class ContactSpeeds : Component
    {
        /// <summary>
        /// Has to be set straight after the component is added, before the scene steps, because the
        /// first contact writes to it.
        /// </summary>
        public Heard Heard = null!;

        protected internal override void OnContactBegin(Contact contact) =>
            Heard.FastestContact = Maths.Max(Heard.FastestContact, contact.RelativeVelocity.Length);
    }

    private static Heard Listen(VehicleBody car)
    {
        var heard = new Heard();
        car.AddComponent<ContactSpeeds>().Heard = heard;
        car.AddComponent<ImpactProbe>();
        return heard;
    }

    /// <summary>
    /// Works only for a car that has been through Listen, which adds the probe.
    /// </summary>
    private static string Probe(VehicleBody car) => car.GetComponent<ImpactProbe>()!.Report();

    /// <summary>The fastest contact the car's impact probe wrote in its log.</summary>
    private static float ProbedFastest(VehicleBody car) =>
        System.Text.RegularExpressions.Regex.Matches(Probe(car), @" rel=([0-9.]+) ")
            .Select(m => float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(0f).Max();

    private static void Run(Scene scene, float seconds, params (VehicleBody Car, Heard Heard)[] cars)
    {
        for (int i = 0; i < HandlingBench.StepsFor(seconds); i++)
        {
            // One step at a time, because the audio remembers only its latest impact: with longer
            // strides a crunch could be replaced by a later bang before Watch saw it.
            HandlingBench.Steps(scene, 1);
            foreach (var (car, heard) in cars) heard.Watch(car);
        }
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(15f)]
    [InlineData(25f)]
    public void A_car_head_on_into_a_wall_hears_its_closing_speed_and_crunches(float speed)
    {
        var scene = HandlingBench.FlatScene();
        new GameObject(scene, "Wall").AddComponent<MeshCollider>().Mesh = Physics.PhysicsTestScene.Block(new Vector3(-30, 0, 0), new Vector3(30, 2f, 1));
        // The wall's near face is at z = 0, so the car has 14 m to go. Even the slowest case, 10
        // m/s, covers that in 1.4 s if nothing slows it, within the 2 s run.
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 0.05f, -14f), Quaternion.Identity);
        var heard = Listen(car);
        // Lets the car drop the last 5 cm and settle on its wheels before it is launched.
        HandlingBench.Steps(scene, 25);
        car.Launch(new Vector3(0, 0, speed));
        Run(scene, 2f, (car, heard));
        // Half the speed is enough, 12.5 m/s for the 25 m/s case, but the contact listener and the
        // probe must each have seen it.
        Assert.True(heard.FastestContact >= speed / 2 && ProbedFastest(car) >= speed / 2, $"at {speed} m/s: {heard}; probe {Probe(car)}");
        Assert.True(heard.Crunches >= 1, $"at {speed} m/s: {heard}");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(40f)]
    public void Two_cars_closing_head_on_both_hear_the_crash(float closing)
    {
        var scene = HandlingBench.FlatScene();
        // Contact between cars is a setting of the scene, and this crash depends on it being on.
        VehicleBody.SetCarCollisions(scene, true);
        var a = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 0.05f, -10f), Quaternion.Identity);
        var b = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 0.05f, 10f), Quaternion.Euler(0, 180f, 0));
        var heardA = Listen(a);
        var heardB = Listen(b);
        HandlingBench.Steps(scene, 25);
        // Each car gets half the closing speed. At 30 m/s that is 15 each, so the 20 m between
        // their origins close in under 0.7 s.
        a.Launch(new Vector3(0, 0, closing / 2));
        b.Launch(new Vector3(0, 0, -closing / 2));
        foreach (var rb in a.GameObject.GetComponentsInChildren<Rigidbody>()) if (rb.GameObject != a.GameObject) rb.GameObject.AddComponent<ContactSpeeds>().Heard = new Heard();
        Run(scene, 1.5f, (a, heardA), (b, heardB));
        foreach (var (car, heard) in new[] { (a, heardA), (b, heardB) })
        {
            Assert.True(heard.FastestContact >= closing / 2 && ProbedFastest(car) >= closing / 2, $"{heard}; probe {Probe(car)}");
            Assert.True(heard.Crunches >= 1, heard.ToString());
        }
    }

    [Theory]
    [InlineData(11f)]
    [InlineData(12f)]
    [InlineData(13f)]
    public void A_drop_of_twelve_metres_or_so_bangs_as_loud_as_its_landing(float height)
    {
        var scene = HandlingBench.FlatScene();
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, height, 0), Quaternion.Identity);
        var heard = Listen(car);
        // A fall of 13 m takes about 1.6 s, so the landing falls well inside the 3 s.
        Run(scene, 3f, (car, heard));
        // The car lands at 14.7-16 m/s: the landing alone gives 0.25 + 0.75 × 0.9, and the ground meets it as fast.
        Assert.True(heard.LoudestBang >= 0.925f - 1e-4f, heard.ToString());
        // About half of the slowest landing speed, 14.7 m/s.
        Assert.True(heard.FastestContact >= 7f, heard.ToString());
    }
}
