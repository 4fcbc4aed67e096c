using Tarnwick.Platform;

namespace Tarnwick.Game;

// Whether the game runs on a headset, and the origin rig that carries the player around the garage and into cars.
public sealed partial class GarageGame
{
    /// <summary>The game runs in VR: decided once at start.</summary>
    public bool InVr => xr;

    /// <summary>Whether a head-mounted device is present and reports that it is tracked.</summary>
    public static bool HeadsetTracked(IHeadset? headset) =>
        headset != null && headset.IsValid(XrNode.Head) && headset.HeadTracked;

    /// <summary>
    /// VR needs a running display, an origin rig and a tracked head. A display that runs without tracking is
    /// stopped, so the game runs flat on it.
    /// </summary>
    private bool DecideXr()
    {
        var headset = Scene.Device.Headset;
        bool displayActive = headset is { DisplayActive: true };
        bool inVr = displayActive && XrOrigin != null && HeadsetTracked(headset);
        if (!inVr && displayActive)
        {
            Log.Info("[startup] the headset's display runs but its head is not tracked; stopping it and running flat");
            headset!.StopSubsystems();
        }
        return inVr;
    }

    // The builder stands on its table in front of the player.
    private void SetUpVrBuilder()
    {
        Builder.UseVrTable(true);
        MoveBuilderToGarage(LocalSlot);
    }

    /// <summary>The camera of the origin rig: the player's head.</summary>
    internal Transform? XrCamera => XrOrigin?.GameObject.GetComponentInChildren<Camera>(includeInactive: true)?.Transform;

    // The rig rides in the car: its up is the car's, its head sits on the driver's head point and looks ahead.
    private void SeatXrOrigin(VehicleBody car)
    {
        if (XrOrigin == null) return;
        Locomotion?.SetActive(false);
        var headPoint = car.Transform.TransformPoint(car.HeadLocal);
        XrOrigin.SetParent(car.Transform, keepWorldPose: true);
        float headYaw = 0;
        if (XrCamera is { } head)
        {
            var look = XrOrigin.InverseTransformDirection(head.Forward);
            if (look.X * look.X + look.Z * look.Z > 1e-8f) headYaw = Maths.Atan2(look.X, look.Z) * Maths.Rad2Deg;
        }
        XrOrigin.Rotation = car.Transform.Rotation * Quaternion.AngleAxis(-headYaw, Vector3.Up);
        if (XrCamera is { } camera) XrOrigin.Position += headPoint - camera.Position;
        else XrOrigin.Position = headPoint;
    }

    // Out of the car the rig stands upright again where it was, facing the way it faced: a car on its side or
    // on a slope would otherwise leave the player's floor tilted until the next garage.
    private void UnseatXrOrigin()
    {
        if (XrOrigin == null || XrOrigin.Parent == null) return;
        XrOrigin.SetParent(null, keepWorldPose: true);
        var ahead = XrOrigin.Forward;
        float heading = ahead.X * ahead.X + ahead.Z * ahead.Z > 1e-8f ? Maths.Atan2(ahead.X, ahead.Z) * Maths.Rad2Deg : 0f;
        XrOrigin.Rotation = Quaternion.AngleAxis(heading, Vector3.Up);
        Locomotion?.SetActive(true);
    }

    // Standing 3.2 m behind the pad of the local garage, facing out like the garage.
    private void PlaceXrOriginInGarage()
    {
        if (XrOrigin == null) return;
        var garage = Lobby.Garages[LocalSlot];
        XrOrigin.SetPose(garage.PadPosition - garage.Transform.Forward * 3.2f, garage.Facing);
    }
}
