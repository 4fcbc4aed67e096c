/*
 * Checks the impact probe's bookkeeping with hand-made contacts, so every number in its report is
 * known beforehand. One frame gives the probe a time and speeds to record, then the same contact
 * is delivered again and again until the log has filled up, while the counters must go on.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

public class ImpactProbeTests
{
    [Fact]
    public void A_probe_logs_each_contact_until_its_log_is_full_and_counts_every_one()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var crate = new GameObject(scene, "Crate");
        var body = crate.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var probe = crate.AddComponent<ImpactProbe>();
        var own = crate.AddComponent<BoxCollider>();
        var wall = new GameObject(scene, "Wall").AddComponent<BoxCollider>();
        wall.Transform.Position = new Vector3(0, -50, 0);
        body.Velocity = new Vector3(3, 4, 0);
        body.AngularVelocity = new Vector3(0, 0, 2);
        // Without gravity the speeds stay as set: (3, 4, 0) gives speed 5 and upward speed 4, and
        // the spin is 2. This single step also makes the time 0.02.
        scene.Frame(Clock.FixedStep);

        ContactPoint[] points = [new(Vector3.Zero, new Vector3(0.6f, 0.8f, 0), 0f)];
        var contact = new Contact(own, wall, null, points, Vector3.Up, new Vector3(0, 6, 8), new Vector3(0, 0, 120));
        void Touch(Contact c) => ((Component)probe).OnContactBegin(c);

        Touch(contact);
        const string Line = "t=0.02 hit Wall rel=10.0 impulse=120 n=(0.60, 0.80, 0.00) speed=5.0 ang=2.0\n";
        Assert.EndsWith(Line, probe.Report());

        for (int i = 0; i < 99; i++) Touch(contact);
        // The last contact is the hardest and has no points: it still counts, and keeps the last normal.
        Touch(contact with { Impulse = new Vector3(0, 500, 0), Points = ReadOnlyMemory<ContactPoint>.Empty });

        // Rounds up, because a line is still written while the log is under 2000 characters. A
        // line has 76, so 26 lines make 1976 and the 27th takes it to 2052; the other 74 of the
        // 101 hits are only counted.
        int written = (2000 + Line.Length - 1) / Line.Length;
        Assert.Equal(101, probe.Hits);
        Assert.Equal(500f, probe.MaxImpulse, 1e-3f);
        Assert.Equal(new Vector3(0.6f, 0.8f, 0), probe.LastNormal);
        Assert.Equal("maxSpeed=5.0 maxUp=4.0 maxAng=2.0 hits=101 maxImpulse=500\n" + string.Concat(Enumerable.Repeat(Line, written)),
            probe.Report());
    }
}
