/*
 * Keeps running maxima of a body's motion and a text log of its contacts. Awake looks up the
 * Rigidbody on the same object, FixedUpdate samples its speeds each fixed step, and OnContactBegin
 * counts each new contact and logs it with the time FixedUpdate has accumulated. Report joins the
 * maxima and the log into one text and can be called at any moment. Without a Rigidbody the speed
 * maxima stay zero, while contacts are still recorded.
 */
using System.Globalization;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Records a rigid body's speed maxima and its contacts with their impulses, for tuning crashes.</summary>
public sealed class ImpactProbe : Component
{
    /// <summary>
    /// Characters after which no more hits are logged. The check comes before appending, so the
    /// last line may run past it.
    /// </summary>
    private const int LogLimit = 2000;

    private readonly StringBuilder log = new();
    private Rigidbody? body;
    private float time;

    public float MaxSpeed { get; private set; }
    public float MaxAngular { get; private set; }
    /// <summary>
    /// Starts at zero, so a body that only falls reports 0, not a negative speed.
    /// </summary>
    public float MaxUp { get; private set; }
    public float MaxImpulse { get; private set; }
    public int Hits { get; private set; }
    public float LastHitSpeed { get; private set; }
    public Vector3 LastNormal { get; private set; }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        // Advances before the body check so that hits get a time even without a body.
        time += Clock.FixedStep;
        if (body == null) return;
        var v = body.Velocity;
        MaxSpeed = Maths.Max(MaxSpeed, v.Length);
        MaxUp = Maths.Max(MaxUp, v.Y);
        MaxAngular = Maths.Max(MaxAngular, body.AngularVelocity.Length);
    }

    protected override void OnContactBegin(Contact contact)
    {
        Hits++;
        LastHitSpeed = contact.RelativeVelocity.Length;
        float impulse = contact.Impulse.Length;
        MaxImpulse = Maths.Max(MaxImpulse, impulse);
        // Only the first contact point is used. A contact without points keeps the previous
        // normal, which the log line then repeats.
        if (contact.Points.Length > 0) LastNormal = contact.Points.Span[0].Normal;
        // Placed after the counters and maxima, so these go on updating once the log is full.
        if (log.Length >= LogLimit) return;
        var v = body?.Velocity ?? Vector3.Zero;
        var w = body?.AngularVelocity ?? Vector3.Zero;
        var n = LastNormal;
        log.Append("t=").Append(F(time, "0.00")).Append(" hit ").Append(contact.OtherCollider.GameObject.Name)
            .Append(" rel=").Append(F(LastHitSpeed, "0.0")).Append(" impulse=").Append(F(impulse, "0"))
            .Append(" n=(").Append(F(n.X, "0.00")).Append(", ").Append(F(n.Y, "0.00")).Append(", ").Append(F(n.Z, "0.00"))
            .Append(") speed=").Append(F(v.Length, "0.0")).Append(" ang=").Append(F(w.Length, "0.0")).Append('\n');
    }

    public string Report() =>
        "maxSpeed=" + F(MaxSpeed, "0.0") + " maxUp=" + F(MaxUp, "0.0") + " maxAng=" + F(MaxAngular, "0.0") + " hits="
        + Hits.ToString(CultureInfo.InvariantCulture) + " maxImpulse=" + F(MaxImpulse, "0") + "\n" + log;

    private static string F(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
