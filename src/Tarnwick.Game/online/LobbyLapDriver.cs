using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A test client's driving in the lobby: laps between two lobby points, out through the garage door, and when it parks,
/// onto its READY spot after 6 s, where it stops and stays.
/// </summary>
public sealed class LobbyLapDriver
{
    /// <summary>Horizontal distance from the spot, m, within which the car is stopped and held.</summary>
    public const float ParkReach = 2f;

    /// <summary>Speed of the laps, m/s.</summary>
    public const float LapSpeed = 10f;

    /// <summary>Seconds of laps before the car parks.</summary>
    public const float LapsBeforeParking = 6f;

    private float side = 1f, reversing, stuck, driven;

    /// <summary>Parks on the READY spot after the first laps.</summary>
    public bool Park { get; set; }

    /// <summary>One frame: sets the car's controls toward the lap point or the spot of the given slot.</summary>
    public void Drive(VehicleBody car, LobbyBuilder lobby, Garage garage, int slot, float dt)
    {
        car.UsePlayerInput(null);
        var target = lobby.Transform.TransformPoint(new Vector3(45f * side, 0f, 35f));
        float cruise = LapSpeed;
        if (Park && driven > LapsBeforeParking)
        {
            target = lobby.ReadySpot(slot);
            float distance = Horizontal(car.Transform.InverseTransformPoint(target));
            if (distance < ParkReach)
            {
                Hold(car);
                return;
            }
            // Slow near the spot, so the car can stop within reach even when a busy machine's frames come late.
            cruise = Maths.Min(cruise, 0.6f * distance + 1.5f);
        }
        // Driving on: a handbrake left on from a stop short of the spot made the car crawl in circles off the platform.
        car.Handbrake = false;
        var inGarage = garage.Transform.InverseTransformPoint(car.Transform.Position);
        if (inGarage.Z < 13f && Maths.Abs(inGarage.X) < 14f) target = garage.Outside;
        driven += dt;
        var ahead = car.Transform.InverseTransformPoint(target);
        float angle = Maths.Atan2(ahead.X, ahead.Z);
        if (Horizontal(ahead) < 8f) side = -side;
        float speed = car.Body?.Velocity.Length ?? 0f;
        if (reversing > 0f)
        {
            reversing -= dt;
            car.Pedal = -1f;
            car.SteerInput = angle >= 0f ? -1f : 1f;
            return;
        }
        car.SteerInput = Maths.Clamp(2f * angle, -1f, 1f);
        car.Pedal = speed < cruise ? 0.8f : speed > cruise + 1.5f && Forward(car) > 1f ? -0.5f : 0f;
        if (speed < 0.6f)
        {
            stuck += dt;
            if (stuck > 2f)
            {
                reversing = 1.5f;
                stuck = 0f;
            }
        }
        else stuck = 0f;
    }

    // Brakes to a stop and holds there; below 1 m/s forward a pedal held back would reverse, and the parked brake takes over.
    private static void Hold(VehicleBody car)
    {
        car.Pedal = Forward(car) > 1f ? -1f : 0f;
        car.SteerInput = 0f;
        car.Handbrake = true;
    }

    private static float Forward(VehicleBody car) => Vector3.Dot(car.Velocity, car.Transform.Forward);

    private static float Horizontal(Vector3 v) => Maths.Sqrt(v.X * v.X + v.Z * v.Z);
}
