using Tarnwick.Platform;

namespace Tarnwick.Game;

// The cockpit that lets the hands drive the car the local player sits in.
public sealed partial class GarageGame
{
    private VrCockpit? vrCockpit;
    // The hand controllers under the XR origin; the VR menus find them when they set up.
    internal Transform? vrLeft, vrRight;

    /// <summary>The cockpit of the car the local player sits in, or none.</summary>
    public VrCockpit? Cockpit => vrCockpit;

    /// <summary>The local player sat down in a car in VR: a fresh cockpit when both hands are there.</summary>
    public void VrSeated(VehicleBody car)
    {
        if (vrCockpit != null) vrCockpit.GameObject.Destroy();
        vrCockpit = vrLeft != null && vrRight != null && driveInput != null
            ? VrCockpit.Create(car, driveInput, vrLeft, vrRight)
            : null;
    }

    /// <summary>The local player left the seat: the cockpit goes and the controller buttons drive again.</summary>
    public void VrLeftSeat()
    {
        if (vrCockpit != null) vrCockpit.GameObject.Destroy();
        vrCockpit = null;
        if (driveInput == null) return;
        driveInput.ClearPhysical();
        driveInput.VrButtons = true;
    }
}
