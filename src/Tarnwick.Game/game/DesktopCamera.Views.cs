using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The three views of the desktop camera, each giving a target pose, and the touch controls of the orbit.</summary>
public sealed partial class DesktopCamera
{
    private (Vector3, Quaternion) Chase(VehicleBody car)
    {
        var input = Scene.Input;
        float dt = Clock.DeltaTime;
        Look(ref lookYaw, ref lookPitch, -5f, 70f, ChaseRestPitch, 180f);
        if (Maths.Abs(input.Scroll) > 0.01f)
            chaseDistance = Maths.Clamp(chaseDistance * ScrollFactor(input.Scroll), MinChaseDistance, MaxChaseDistance);

        Vector3 flatForward = car.Transform.Forward with { Y = 0 };
        if (flatForward.SqrLength > 0.01f)
        {
            float heading = Maths.Atan2(flatForward.X, flatForward.Z) * Maths.Rad2Deg;
            float k = Maths.Clamp01(1f - Maths.Exp(-6f * dt));
            followYaw += k * Maths.DeltaAngle(followYaw, heading);
        }

        // Looking at the driver's seat keeps the car framed the same whatever its shape.
        Transform anchor = car.Seat?.Transform ?? car.Transform;
        float lift = car.Seat != null ? 0.45f : 0.9f;
        Vector3 p = anchor.Position + new Vector3(0, lift, 0);
        Quaternion r = Euler(lookPitch, followYaw + lookYaw);
        Vector3 f = r * Vector3.Forward;

        var world = PhysicsWorld.Of(Scene);
        float wanted = world.SphereCast(p, 0.35f, -f, out var hit, chaseDistance, ObstructionMask)
            ? Maths.Max(hit.Distance - 0.1f, 0.8f)
            : chaseDistance;
        // Pulled in at once when something comes between, eased back out when it has gone.
        chaseReach = wanted < chaseReach ? wanted : Maths.Min(wanted, chaseReach + ChaseGrowRate * dt);

        Vector3 position = p - f * chaseReach;
        if (world.Raycast(position + new Vector3(0, 3, 0), Vector3.Down, out var ground, 6f, ObstructionMask) &&
            ground.Point.Y + 0.4f > position.Y)
        {
            // The down ray also finds a roof over the camera (an open garage door): never climb past what lies
            // between the car and the lifted pose.
            Vector3 lifted = position with { Y = ground.Point.Y + 0.4f };
            Vector3 toLifted = lifted - p;
            if (!world.Raycast(p, toLifted.Normalized, out _, toLifted.Length, ObstructionMask)) position = lifted;
        }
        return (position, Quaternion.LookRotation(p + new Vector3(0, 0.3f, 0) - position, Vector3.Up));
    }

    private (Vector3, Quaternion) Seat(VehicleBody car)
    {
        Look(ref seatYaw, ref seatPitch, -55f, 55f, SeatRestPitch, 140f);
        Vector3 position = car.HeadLocal == Vector3.Zero
            ? car.Transform.Position + car.Transform.Up
            : car.Transform.TransformPoint(car.HeadLocal);
        return (position, car.Transform.Rotation * Euler(seatPitch, seatYaw));
    }

    private (Vector3, Quaternion) Orbit()
    {
        var input = Scene.Input;
        if (input.Held(MouseButton.Middle) || (input.Held(MouseButton.Right) && input.Shift))
        {
            Pan(input.MouseDelta);
        }
        else if (input.Held(MouseButton.Right))
        {
            yaw += input.MouseDelta.X * OrbitDegreesPerPixel;
            pitch = Maths.Clamp(pitch - input.MouseDelta.Y * OrbitDegreesPerPixel, MinPitch, MaxOrbitPitch);
        }
        if (Maths.Abs(input.Scroll) > 0.01f)
            distance = Maths.Clamp(distance * ScrollFactor(input.Scroll), MinOrbitDistance, MaxOrbitDistance);
        Quaternion r = Euler(pitch, yaw);

        if (input.Pressed(Key.Home)) pan = Vector3.Zero;
        if (Pivot != lastPivot)
        {
            lastPivot = Pivot;
            pan = Vector3.Zero;
        }

        float floor = (Pivot?.Position.Y ?? 0f) + 0.06f;
        Vector3 wantedCenter = Focus ?? (Pivot != null ? Pivot.Position + new Vector3(0, 0.6f, 0) : new Vector3(0, 0.6f, 0));
        wantedCenter = wantedCenter with { Y = Maths.Max(wantedCenter.Y, floor + 0.3f) };
        if (!centerKnown || (wantedCenter - center).SqrLength > CenterSnapDistance * CenterSnapDistance)
        {
            center = wantedCenter;
            centerVelocity = Vector3.Zero;
            centerKnown = true;
        }
        else
        {
            center = Vector3.SmoothDamp(center, wantedCenter, ref centerVelocity, CenterSmoothTime, Clock.DeltaTime);
        }

        Vector3 t = center + pan;
        if (Pivot != null)
        {
            Vector3 local = Pivot.InverseTransformPoint(t);
            local = new Vector3(Maths.Clamp(local.X, -PanArea, PanArea), Maths.Clamp(local.Y, 0.25f, 4f), Maths.Clamp(local.Z, -PanArea, PanArea));
            t = Pivot.TransformPoint(local);
            pan = t - center;
        }

        Vector3 f = r * Vector3.Forward;
        float reach = PhysicsWorld.Of(Scene).SphereCast(t, 0.1f, -f, out var hit, distance, ObstructionMask)
            ? Maths.Max(hit.Distance - 0.05f, 0.5f)
            : distance;
        Vector3 position = t - f * reach;
        position = position with { Y = Maths.Max(position.Y, floor) };
        return (position, r);
    }

    /// <summary>Mouse look of the chase and seat views, drifting back to rest after a pause.</summary>
    private void Look(ref float lookYawRef, ref float lookPitchRef, float minPitch, float maxPitch, float restPitch, float yawLimit)
    {
        var input = Scene.Input;
        if (input.Pressed(Key.Escape))
        {
            mouseFreed = true;
            SetCursorLocked(false);
        }
        Vector2 d = input.MouseDelta;
        if (!mouseFreed && d.SqrLength > 0.01f)
        {
            lookYawRef = Maths.Repeat(lookYawRef + d.X * MouseSensitivity + 180f, 360f) - 180f;
            if (yawLimit < 180f) lookYawRef = Maths.Clamp(lookYawRef, -yawLimit, yawLimit);
            lookPitchRef = Maths.Clamp(lookPitchRef - d.Y * MouseSensitivity, minPitch, maxPitch);
            lastLook = Clock.Time;
        }
        if (Clock.Time - lastLook > LookReturnDelay)
        {
            float k = Maths.Clamp01(1f - Maths.Exp(-LookReturnRate * Clock.DeltaTime));
            lookYawRef += k * Maths.DeltaAngle(lookYawRef, 0f);
            lookPitchRef += k * (restPitch - lookPitchRef);
        }
    }

    /// <summary>Moves the orbit target so that the scene follows the pointer.</summary>
    private void Pan(Vector2 d)
    {
        Quaternion r = Euler(pitch, yaw);
        Vector3 right = r * Vector3.Right;
        Vector3 flat = ((r * Vector3.Forward) with { Y = 0 }).Normalized;
        float w = Maths.Clamp01((pitch - 10f) / 50f);
        // At low pitch a vertical drag lifts the target; looking down it moves the target forward.
        Vector3 upish = (Vector3.Up + (flat - Vector3.Up) * w).Normalized;
        Vector3 side = (right with { Y = 0 }).Normalized;
        float g = distance * 0.0018f;
        pan -= upish * (d.Y * g) + side * (d.X * g);
    }

    /// <summary>A finger drag that turns the orbit.</summary>
    public void TouchOrbit(Vector2 pixels)
    {
        float a = 200f / Maths.Max(1f, Scene.Input.ScreenSize.Y);
        yaw += pixels.X * a;
        pitch = Maths.Clamp(pitch - pixels.Y * a, MinPitch, MaxOrbitPitch);
    }

    /// <summary>A two-finger drag that pans, covering the same share of the screen at any resolution.</summary>
    public void TouchPan(Vector2 pixels) => Pan(pixels * (1080f / Maths.Max(1f, Scene.Input.ScreenSize.Y)));

    /// <summary>A pinch that zooms the orbit.</summary>
    public void TouchZoom(float factor)
    {
        if (!(factor > 0)) return;
        distance = Maths.Clamp(distance * factor, MinOrbitDistance, MaxOrbitDistance);
    }
}
