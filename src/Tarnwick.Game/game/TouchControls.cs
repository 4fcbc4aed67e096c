using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The on-screen driving controls of a phone: a steering pad on the left, gas, brake, handbrake and reset on the
/// right and, in the lobby, the button that starts or ends the test drive. Writes the driver input's touch override.
/// </summary>
public sealed class TouchControls : Component
{
    /// <summary>Steering dead zone in pixels at scale 1.</summary>
    public const float DeadZone = 5f;

    public const string SeatHint = "Park on the READY platform beside the garages when you're ready";

    private static readonly Color IdleColor = new(0f, 0f, 0f, 0.35f);
    private static readonly Color HeldColor = new(0.3f, 0.65f, 0.95f, 0.9f);
    private static readonly Color PadColor = new(0f, 0f, 0f, 0.25f);
    private static readonly Color KnobSteering = new(0.35f, 0.7f, 1f, 0.95f);
    private static readonly Color KnobResting = new(0.75f, 0.8f, 0.9f, 0.5f);
    private static readonly Color SeatColor = new(0.15f, 0.45f, 0.25f, 0.85f);

    public GarageGame? Game;
    public VehicleInput? Drive;

    // Screen pixels, origin at the bottom left and y up, as the touches come.
    internal Rect steerPad, gas, brake, handbrake, reset, seatButton, hint;
    internal float scale = 1f;
    internal int steerFinger = -1, gasFinger = -1, brakeFinger = -1, handbrakeFinger = -1, resetFinger = -1, seatFinger = -1;
    internal float steerStart;
    internal float steer;
    internal bool resetTapped, seatTapped;
    internal bool gasHeld, brakeHeld, handbrakeHeld;

    /// <summary>The local player has a car out.</summary>
    public bool Driving => Game != null && Game.Driving;

    /// <summary>The room is in its lobby.</summary>
    public bool InLobby => Game != null && Game.InLobby;

    protected override void Awake()
    {
        if (Scene.Device.Phone is { } phone) phone.AllowedOrientations = ScreenOrientations.Landscape;
    }

    protected override void Update()
    {
        if (Game == null || Drive == null) return;
        Layout();
        resetTapped = seatTapped = false;
        if (!Scene.Input.TouchScreen)
        {
            steer = 0f;
            Drive.ClearTouch();
            return;
        }
        ClaimNewTouches();
        FollowSteering();
        gasHeld = Held(gasFinger);
        brakeHeld = Held(brakeFinger);
        handbrakeHeld = Held(handbrakeFinger);
        Held(resetFinger);
        Held(seatFinger);
        if (Driving) Drive.SetTouch((gasHeld ? 1f : 0f) - (brakeHeld ? 1f : 0f), steer, handbrakeHeld, resetTapped);
        else Drive.ClearTouch();
        if (seatTapped && InLobby) Game.ToggleBuildDrive();
    }

    /// <summary>The controls for the current screen, scaled with its height and kept inside the safe area.</summary>
    internal void Layout()
    {
        float s = scale = Maths.Clamp(Scene.Input.ScreenSize.Y / 1080f, 0.8f, 2.4f);
        var safe = PhoneScreen.SafeArea(Scene);
        float x = safe.X, y = safe.Y, w = safe.Width, h = safe.Height;
        steerPad = new Rect(x + 16 * s, y + 16 * s, Maths.Min(0.36f * w, 440 * s), 150 * s);
        gas = new Rect(x + w - 16 * s - 200 * s, y + 16 * s, 200 * s, 150 * s);
        reset = new Rect(gas.X, y + 16 * s + 150 * s + 10 * s, 200 * s, 62 * s);
        brake = new Rect(gas.X - 170 * s - 12 * s, y + 16 * s, 170 * s, 150 * s);
        handbrake = new Rect(brake.X, reset.Y, 170 * s, 62 * s);
        seatButton = new Rect(x + w / 2 - 115 * s, y + h - 62 * s, 230 * s, 50 * s);
        hint = new Rect(x + w / 2 - 260 * s, seatButton.Y - 26 * s, 520 * s, 22 * s);
    }

    /// <summary>The top edge of the highest pedal (gas, brake, handbrake, reset) in screen pixels from the bottom.</summary>
    internal float PedalsTop
    {
        get
        {
            Layout();
            return Maths.Max(Maths.Max(gas.YMax, brake.YMax), Maths.Max(handbrake.YMax, reset.YMax));
        }
    }

    // A new finger claims the first control under it; a finger landing elsewhere is left to others.
    private void ClaimNewTouches()
    {
        foreach (var touch in Scene.Input.Touches)
        {
            if (!touch.Began) continue;
            var p = touch.Position;
            if (Driving && ClaimDriving(touch.Id, p)) continue;
            if (InLobby && seatButton.Contains(p))
            {
                seatFinger = touch.Id;
                seatTapped = true;
            }
        }
    }

    private bool ClaimDriving(int id, Vector2 p)
    {
        if (steerPad.Contains(p))
        {
            steerFinger = id;
            steerStart = p.X;
        }
        else if (gas.Contains(p)) gasFinger = id;
        else if (brake.Contains(p)) brakeFinger = id;
        else if (handbrake.Contains(p)) handbrakeFinger = id;
        else if (reset.Contains(p))
        {
            resetFinger = id;
            resetTapped = true;
        }
        else return false;
        return true;
    }

    // The finger steers by its offset from where it touched down, wherever it has moved since.
    private void FollowSteering()
    {
        if (Has(steerFinger, out var at))
        {
            float s = scale;
            float dx = at.X - steerStart;
            steer = Maths.Abs(dx) <= DeadZone * s ? 0f : Maths.Clamp(dx / Maths.Max(60 * s, steerPad.Width / 2 - 30 * s), -1f, 1f);
        }
        else
        {
            steerFinger = -1;
            steer = 0f;
        }
    }

    /// <summary>Whether a screen point (origin bottom left) lies on a control that shows now.</summary>
    public bool Covers(Vector2 p)
    {
        if (Game == null) return false;
        Layout();
        if (Driving && (steerPad.Contains(p) || gas.Contains(p) || brake.Contains(p) || handbrake.Contains(p) || reset.Contains(p))) return true;
        return InLobby && seatButton.Contains(p);
    }

    /// <summary>Whether the finger is down on the touch screen, with its position.</summary>
    internal bool Has(int finger, out Vector2 at)
    {
        at = Vector2.Zero;
        if (finger < 0 || !Scene.Input.TouchScreen) return false;
        if (Scene.Input.TouchById(finger) is not { Pressed: true } touch) return false;
        at = touch.Position;
        return true;
    }

    /// <summary>Whether the finger is still down; a lifted finger lets go of every control it held.</summary>
    internal bool Held(int finger)
    {
        if (Has(finger, out _)) return true;
        if (steerFinger == finger) steerFinger = -1;
        if (gasFinger == finger) gasFinger = -1;
        if (brakeFinger == finger) brakeFinger = -1;
        if (handbrakeFinger == finger) handbrakeFinger = -1;
        if (resetFinger == finger) resetFinger = -1;
        if (seatFinger == finger) seatFinger = -1;
        return false;
    }

    protected override void OnGui()
    {
        if (Game == null || !(Driving || InLobby)) return;
        float s = scale;
        var style = new GuiStyle(Gui.Skin.Label)
        {
            Alignment = GuiAlignment.MiddleCenter,
            RichText = true,
            Bold = true,
            FontSize = PhoneScreen.FontSize(21 * s),
        };
        style.Normal.TextColor = Color.White;
        if (Driving) DrawDriving(style, s);
        if (InLobby) DrawSeat(style, s);
    }

    private void DrawDriving(GuiStyle style, float s)
    {
        Panel(steerPad, PadColor);
        float k = 54 * s;
        var centre = new Vector2(steerPad.X + steerPad.Width / 2 + (steerPad.Width / 2 - 30 * s) * steer, steerPad.Y + steerPad.Height / 2);
        Panel(new Rect(centre.X - k / 2, centre.Y - k / 2, k, k), steer != 0f ? KnobSteering : KnobResting);
        Gui.Label(Draw(new Rect(steerPad.X, steerPad.Y + steerPad.Height - 26 * s, steerPad.Width, 22 * s)), "STEERING", style);
        Pedal(gas, gasHeld, "GAS", style);
        Pedal(brake, brakeHeld, "BRAKE\nREVERSE", style);
        Pedal(handbrake, handbrakeHeld, "HANDBRAKE", style);
        Pedal(reset, resetTapped, "RESET", style);
    }

    private void DrawSeat(GuiStyle style, float s)
    {
        Panel(seatButton, SeatColor);
        Gui.Label(Draw(seatButton), Driving ? "Back to the garage" : "Drive", style);
        var small = new GuiStyle(style) { Bold = false, FontSize = PhoneScreen.FontSize(15 * s) };
        small.Normal.TextColor = new Color(1f, 1f, 1f, 0.8f);
        Gui.Label(Draw(hint), SeatHint, small);
    }

    /// <summary>A bottom-left rectangle in GUI coordinates.</summary>
    private Rect Draw(Rect r) => PhoneScreen.ToGui(r, Scene.Input.ScreenSize.Y);

    private void Panel(Rect r, Color color)
    {
        var before = Gui.Color;
        Gui.Color = color;
        Gui.DrawRect(Draw(r), Color.White);
        Gui.Color = before;
    }

    private void Pedal(Rect r, bool held, string caption, GuiStyle style)
    {
        Panel(r, held ? HeldColor : IdleColor);
        Gui.Label(Draw(r), caption, style);
    }
}
