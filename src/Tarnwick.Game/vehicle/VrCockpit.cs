using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Driving in VR with the hands: grab the car's steering wheel, throttle lever and handbrake lever with the grip
/// buttons, and the result becomes the shared driver input's physical override.
/// </summary>
public sealed class VrCockpit : Component
{
    /// <summary>Stored-settings key of the driving mode: 1 = wheel and levers, anything else = controller buttons.</summary>
    public const string PrefKey = "Tarnwick.VrPhysicalControls";

    /// <summary>Degrees of hand travel around the wheel for full steer; matches the car's own wheel turn.</summary>
    public const float WheelTurn = 120f;

    /// <summary>Grab radius around the wheel's axis, m.</summary>
    public const float WheelReach = 0.24f;

    /// <summary>Grab depth along the wheel's axis, m.</summary>
    public const float WheelDepth = 0.1f;

    /// <summary>Grab radius around a lever's grip point, m.</summary>
    public const float LeverReach = 0.12f;

    /// <summary>Steer units per second with which a released wheel returns to centre.</summary>
    public const float WheelCenterSpeed = 3.5f;

    /// <summary>Pedal units per second with which a released throttle returns to 0.</summary>
    public const float ThrottleCenterSpeed = 6f;

    /// <summary>Lever travel fraction above which the handbrake is on.</summary>
    public const float HandbrakeOn = 0.55f;

    // Distances from a lever's pivot to the grip on its stick, m.
    private const float ThrottleGripHeight = 0.23f;
    private const float HandbrakeGripHeight = 0.26f;

    // Tilts of the handbrake lever, degrees: released and fully pulled.
    private const float HandbrakeReleasedAngle = 62f;
    private const float HandbrakeTravelAngle = -40f;

    /// <summary>What a hand holds.</summary>
    public enum Grab
    {
        None = 0,
        Wheel = 1,
        Throttle = 2,
        Handbrake = 3,
    }

    /// <summary>One tracked hand with its grip button and what it holds.</summary>
    public sealed class Hand
    {
        public Transform? T;
        public required InputAction Grip;
        public Grab Holding;

        /// <summary>The hand's last direction in the wheel's plane, from the wheel's centre.</summary>
        public Vector3 PrevDirection;

        public XrNode Node;
    }

    private VehicleBody? car;
    private VehicleInput? input;
    private readonly Hand[] hands = new Hand[2];
    private float steer, pedal;
    private bool handbrake;

    /// <summary>The car the player sits in.</summary>
    public VehicleBody? Car => car;

    public IReadOnlyList<Hand> Hands => hands;

    /// <summary>The physical steer, −1 … 1.</summary>
    public float Steer => steer;

    /// <summary>The physical pedal, −1 … 1.</summary>
    public float Pedal => pedal;

    public bool Handbrake => handbrake;

    /// <summary>Whether the stored driving mode is the wheel and levers.</summary>
    public static bool IsPhysical(Settings settings) => settings.GetInt(PrefKey, 0) == 1;

    /// <summary>Stores the driving mode and saves the stored settings at once.</summary>
    public static void SetPhysical(Settings settings, bool on)
    {
        settings.SetInt(PrefKey, on ? 1 : 0);
        settings.Flush();
    }

    /// <summary>A new "VR cockpit" object driving the car from the two hand objects.</summary>
    public static VrCockpit Create(VehicleBody car, VehicleInput input, Transform? left, Transform? right)
    {
        var cockpit = new GameObject(car.Scene, "VR cockpit").AddComponent<VrCockpit>();
        cockpit.car = car;
        cockpit.input = input;
        cockpit.hands[0] = cockpit.MakeHand(left, "<XRController>{LeftHand}/{GripButton}", XrNode.LeftHand);
        cockpit.hands[1] = cockpit.MakeHand(right, "<XRController>{RightHand}/{GripButton}", XrNode.RightHand);
        return cockpit;
    }

    private Hand MakeHand(Transform? t, string binding, XrNode node)
    {
        var grip = new InputAction(Scene, "Grip", InputActionKind.Button).Bind(binding);
        grip.Enable();
        return new Hand { T = t, Grip = grip, Holding = Grab.None, Node = node };
    }

    protected override void Update()
    {
        if (car is not { IsDestroyed: false } || input == null)
        {
            GameObject.Destroy();
            return;
        }
        if (!IsPhysical(Scene.Settings) || car.SteeringWheel == null)
        {
            input.VrButtons = true;
            foreach (var hand in hands) hand.Holding = Grab.None;
            steer = pedal = 0;
            handbrake = false;
            input.ClearPhysical();
            return;
        }
        input.VrButtons = false;
        float dt = Clock.DeltaTime;
        TakeOrLetGo();
        TurnWheel(dt);
        WorkLevers(dt);
        input.SetPhysical(pedal, steer, handbrake);
    }

    // A grip held while the hand moves into reach grabs nothing: only the press itself takes hold.
    private void TakeOrLetGo()
    {
        foreach (var hand in hands)
        {
            if (Tracked(hand) is not { } t || !hand.Grip.IsPressed())
            {
                hand.Holding = Grab.None;
                continue;
            }
            if (hand.Holding != Grab.None || !hand.Grip.WasPressedThisFrame()) continue;
            hand.Holding = Nearest(hand);
            if (hand.Holding == Grab.Wheel) hand.PrevDirection = WheelDirection(t.Position);
            if (hand.Holding != Grab.None) Buzz(hand);
        }
    }

    // Two hands on the wheel steer with their mean turn.
    private void TurnWheel(float dt)
    {
        int count = 0;
        float sum = 0;
        var wheelAxis = WheelFrameAxis();
        foreach (var hand in hands)
        {
            if (Tracked(hand) is not { } t || hand.Holding != Grab.Wheel) continue;
            var cur = WheelDirection(t.Position);
            var prev = hand.PrevDirection;
            if (cur.SqrLength > 1e-6f && prev.SqrLength > 1e-6f)
            {
                count++;
                sum += TurnBetween(prev, cur, wheelAxis);
            }
            hand.PrevDirection = cur;
        }
        steer = count == 0
            ? Maths.MoveTowards(steer, 0, WheelCenterSpeed * dt)
            : Maths.Clamp(steer - sum / count / WheelTurn, -1, 1);
    }

    /// <summary>Degrees from prev to cur about the axis, positive in the axis's sense.</summary>
    internal static float TurnBetween(Vector3 prev, Vector3 cur, Vector3 axis)
    {
        float root = Maths.Sqrt(cur.SqrLength * prev.SqrLength);
        if (root < 1e-15f) return 0;
        float turn = Maths.Acos(Maths.Clamp(Vector3.Dot(cur, prev) / root, -1, 1)) * Maths.Rad2Deg;
        return Vector3.Dot(Vector3.Cross(prev, cur), axis) < 0 ? -turn : turn;
    }

    private void WorkLevers(float dt)
    {
        bool pedalSet = false, handbrakeSet = false;
        foreach (var hand in hands)
        {
            if (Tracked(hand) is not { } t) continue;
            if (hand.Holding == Grab.Throttle && car!.ThrottleLever is { } throttle)
            {
                pedal = Maths.Clamp(LeverAngle(throttle.Transform, t.Position) / BlockMeshes.ThrottleTravel, -1, 1);
                pedalSet = true;
            }
            else if (hand.Holding == Grab.Handbrake && car!.HandbrakeLever is { } lever)
            {
                float travel = Maths.Clamp01((LeverAngle(lever.Transform, t.Position) - HandbrakeReleasedAngle) / HandbrakeTravelAngle);
                handbrake = travel > HandbrakeOn;
                handbrakeSet = true;
            }
        }
        if (!pedalSet) pedal = Maths.MoveTowards(pedal, 0, ThrottleCenterSpeed * dt);
        if (!handbrakeSet) handbrake = false;
    }

    /// <summary>What a hand would take hold of now: the wheel, then the throttle, then the handbrake, nearest first.</summary>
    internal Grab Nearest(Hand hand)
    {
        var p = hand.T!.Position;
        var best = Grab.None;
        float score = float.MaxValue;
        if (car!.SteeringWheel is { } wheel)
        {
            var d = p - wheel.Transform.Position;
            var f = wheel.Transform.Forward;
            var radial = d - f * Vector3.Dot(d, f);
            if (Maths.Abs(Vector3.Dot(d, f)) < WheelDepth && radial.Length < WheelReach)
            {
                best = Grab.Wheel;
                score = d.Length / WheelReach;
            }
        }
        Consider(car.ThrottleLever, ThrottleGripHeight, Grab.Throttle);
        Consider(car.HandbrakeLever, HandbrakeGripHeight, Grab.Handbrake);
        return best;

        void Consider(GameObject? lever, float length, Grab kind)
        {
            if (lever == null || OtherHolds(hand, kind)) return;
            float dist = (p - lever.Transform.TransformPoint(new Vector3(0, length, 0))).Length;
            if (dist <= LeverReach && dist / LeverReach < score)
            {
                best = kind;
                score = dist / LeverReach;
            }
        }
    }

    // A hand whose object is gone holds nothing and is left out.
    private static Transform? Tracked(Hand hand) => hand.T is { GameObject.IsDestroyed: false } t ? t : null;

    // Each lever takes one hand; the wheel takes both.
    private bool OtherHolds(Hand hand, Grab kind)
    {
        foreach (var other in hands)
            if (other != hand && other.Holding == kind) return true;
        return false;
    }

    /// <summary>
    /// The hand's offset from the wheel's centre, flattened into the wheel's plane, in the frame the wheel is
    /// mounted in. Measured in the world, the car's own turning would turn the held wheel further.
    /// </summary>
    internal Vector3 WheelDirection(Vector3 handPosition)
    {
        var wheel = car!.SteeringWheel!.Transform;
        var mount = wheel.Parent ?? car.Transform;
        var d = mount.InverseTransformDirection(handPosition - wheel.Position);
        var f = WheelFrameAxis();
        return d - f * Vector3.Dot(d, f);
    }

    // The wheel's axis in the frame it is mounted in.
    private Vector3 WheelFrameAxis()
    {
        var wheel = car!.SteeringWheel!.Transform;
        return (wheel.Parent ?? car.Transform).InverseTransformDirection(wheel.Forward);
    }

    /// <summary>The tilt about the lever's local x axis, degrees, that points its stick at the hand.</summary>
    internal static float LeverAngle(Transform lever, Vector3 handPosition)
    {
        var local = lever.Parent != null ? lever.Parent.InverseTransformPoint(handPosition) : handPosition;
        var rel = local - lever.LocalPosition;
        return Maths.Atan2(rel.Z, Maths.Max(rel.Y, 0.001f)) * Maths.Rad2Deg;
    }

    private void Buzz(Hand hand)
    {
        if (Scene.Device.Headset is { } headset && headset.IsValid(hand.Node))
            headset.SendHapticImpulse(hand.Node, 0, 0.25f, 0.06f);
    }

    protected override void OnDestroy()
    {
        foreach (var hand in hands) hand?.Grip.Dispose();
        if (input == null) return;
        input.ClearPhysical();
        input.VrButtons = true;
    }
}
