using Tarnwick.Platform;

namespace Tarnwick.Game;

// Test drives in the garage, the local player's seat, the ready check and spawning cars.
public sealed partial class GarageGame
{
    /// <summary>Where the module strip is built, in world space.</summary>
    public static readonly Vector3 StripOrigin = new(1500f, 0f, -450f);

    private const float StripReach = 600f;

    // Built on the first visit and kept for the life of the controller.
    private CourseBuilder? strip;

    /// <summary>The module strip's builder, once it has been built.</summary>
    public CourseBuilder? Strip => strip;

    /// <summary>
    /// The local player's test drive on the module strip, which is built behind the loading screen on first use.
    /// Offline only.
    /// </summary>
    public void GoToStrip()
    {
        if (local == null || State != Phase.Lobby || Net == Mode.Client) return;
        int modules = CourseModules.All.Count;
        if (strip == null && courseGeneration is { IsCompleted: false })
        {
            Say("The next course is still generating; try the module strip again in a moment");
            return;
        }
        if (strip == null)
        {
            if (BeginLoading("Building the module strip…", "All " + modules + " modules on one loop", GoToStrip)) return;
            BuildStrip();
        }
        strip!.SetVisible(true);
        if (local.Car == null && !StartTesting(local)) return;
        var car = local.Car!;
        car.PlaceOn(strip.WorldPoint(0), strip.WorldTangent(0), 0.1f);
        car.ResetOverride = ResetOnStrip;
        Say("Module test strip: all " + modules + " modules in a row. Tab goes back to your garage");
    }

    private void BuildStrip()
    {
        var holder = new GameObject(Scene, "Module strip");
        holder.Transform.Position = StripOrigin;
        var builder = holder.AddComponent<CourseBuilder>();
        builder.RoadMaterial = Course.RoadMaterial;
        builder.GroundMaterial = Course.GroundMaterial;
        builder.GroundStep = 8f;
        builder.BuildStrip();
        strip = builder;
    }

    /// <summary>A reset on the strip: onto its nearest point when within 600 m, else the car's own upright reset.</summary>
    public void ResetOnStrip(VehicleBody car)
    {
        if (strip?.Course != null && car.Body != null)
        {
            var centre = car.Body.WorldCenterOfMass;
            int k = strip.Nearest(centre);
            var point = strip.WorldPoint(k);
            var across = new Vector2(point.X - centre.X, point.Z - centre.Z);
            if (across.Length <= StripReach)
            {
                car.PlaceOn(point + Vector3.Up * 0.3f, strip.WorldTangent(k), 0.1f);
                return;
            }
        }
        car.ResetUpright();
    }

    /// <summary>The design a slot drives: the builder's for the local player, else the slot's own.</summary>
    public VehicleDesign? DesignOf(PlayerSlot slot) =>
        !slot.IsLocal ? slot.Design : Net == Mode.Client && State != Phase.Lobby && slot.Design != null ? slot.Design : Builder.CommittedDesign;

    /// <summary>Spawns the slot's car on its garage pad for a test drive; false when it cannot.</summary>
    public bool StartTesting(PlayerSlot slot)
    {
        if (State != Phase.Lobby || slot.Car != null) return false;
        if (DesignOf(slot) is not { } design) return false;
        design.Validate(out bool canDrive);
        if (!canDrive)
        {
            if (slot.IsLocal) Say(Builder.Issues.Count > 0 ? Builder.Issues[0] : "This vehicle can't drive yet");
            return false;
        }
        var garage = slot.Garage;
        var car = SpawnCar(slot, design, garage.PadPosition + Vector3.Up * 0.05f, garage.Facing);
        garage.Open = true;
        if (slot.IsLocal)
        {
            Builder.SetActive(false);
            TakeSeat(car);
        }
        OnCarSpawned(slot);
        return true;
    }

    /// <summary>Ends a test drive: the car goes, the door shuts, the local player is back at the builder.</summary>
    public void StopTesting(PlayerSlot slot)
    {
        bool wasOut = slot.Car != null;
        RemoveCar(slot);
        slot.Garage.Open = false;
        if (slot.IsLocal)
        {
            Builder.SetActive(true);
            PlacePlayerInGarage();
        }
        if (wasOut) OnCarRemoved(slot);
    }

    /// <summary>"Build or drive": in the lobby, out of the garage or back into it.</summary>
    public void ToggleBuildDrive()
    {
        if (local == null || State != Phase.Lobby) return;
        if (local.Car != null) StopTesting(local);
        else StartTesting(local);
    }

    /// <summary>The local player drives the car with the shared input, the camera following it.</summary>
    public void TakeSeat(VehicleBody car)
    {
        car.UsePlayerInput(driveInput);
        if (xr)
        {
            VrSeated(car);
            SeatXrOrigin(car);
            return;
        }
        if (DesktopCamera != null) DesktopCamera.Follow = car;
    }

    public void LeaveSeat()
    {
        if (xr)
        {
            VrLeftSeat();
            UnseatXrOrigin();
        }
        if (DesktopCamera != null) DesktopCamera.Follow = null;
    }

    /// <summary>The local player stands at the builder again.</summary>
    public void PlacePlayerInGarage()
    {
        LeaveSeat();
        if (DesktopCamera != null) DesktopCamera.Pivot = Builder.Transform;
        if (xr) PlaceXrOriginInGarage();
    }

    /// <summary>The camera follows the race leader's car, or none.</summary>
    public void FollowLeader()
    {
        if (xr || DesktopCamera == null) return;
        DesktopCamera.Follow = standings.Count > 0 ? standings[0].Car : null;
    }

    /// <summary>The camera's focus while building: the seat, else the middle of the blocks; none for an empty design.</summary>
    public Vector3? DesignCenter()
    {
        var design = Builder.Design;
        if (design.Count == 0) return null;
        int seat = design.SeatIndex();
        if (seat >= 0) return Builder.Transform.TransformPoint(design.Blocks[seat].Center);
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        foreach (var block in design.Blocks)
        {
            var low = block.Min;
            var high = block.Min + block.RotatedSize;
            min = Vector3.Min(min, new Vector3(low.X, low.Y, low.Z) * BlockCatalog.Cell);
            max = Vector3.Max(max, new Vector3(high.X, high.Y, high.Z) * BlockCatalog.Cell);
        }
        return Builder.Transform.TransformPoint((min + max) * 0.5f);
    }

    /// <summary>Builds the slot's car in its colour with its plate name; it becomes the slot's car.</summary>
    public VehicleBody SpawnCar(PlayerSlot slot, VehicleDesign design, Vector3 position, Quaternion rotation)
    {
        string plate = slot.IsLocal ? NetProtocol.Clean(Scene.Settings.GetString(BlockBuilder.PlayerNameKey, slot.Name)) : slot.Name;
        var car = VehicleBody.Spawn(Scene, design, position, rotation, slot.Color, plate);
        car.GameObject.Name = slot.Name + "'s car";
        slot.Proxy = Net == Mode.Client && !slot.IsLocal || Net == Mode.Server && slot.IsRemote ? car.MakeProxy() : null;
        // Several games share a process in tests, so each copy reads its own game's network clock.
        if (slot.Proxy != null) slot.Proxy.TimeSource = () => Now;
        slot.Car = car;
        return car;
    }

    /// <summary>Tells the network of a spawned car: a server sends its design, a client says its car is out.</summary>
    public void OnCarSpawned(PlayerSlot slot)
    {
        if (Net == Mode.Server) ServerCarSpawned(slot);
        else if (Net == Mode.Client && slot.IsLocal && State == Phase.Lobby) ClientSendTesting(true);
    }

    public void OnCarRemoved(PlayerSlot slot)
    {
        if (Net == Mode.Client && slot.IsLocal) ClientSendTesting(false);
    }

    /// <summary>Where the slot's driver sits and how fast the car goes, for the READY platform.</summary>
    public bool ReadyCheck(PlayerSlot slot, out Vector3 seatPoint, out float speed, out float poseAge)
    {
        var car = slot.Car!;
        seatPoint = car.Seat != null ? car.Seat.Transform.Position : car.Body?.WorldCenterOfMass ?? car.Transform.Position;
        speed = car.Velocity.Length;
        poseAge = 0f;
        if (slot.Proxy == null || Net != Mode.Server) return true;
        // A room server reads a client's car from its last pose.
        var body = car.Body;
        var offset = body != null ? body.Rotation.Inverse * (seatPoint - body.Position) : Vector3.Zero;
        return ServerReadyCheck(slot, offset, out seatPoint, out speed, out poseAge);
    }
}
