namespace Tarnwick.Game;

/// <summary>The sixteen block kinds; the integer is what designs store and messages carry.</summary>
public enum BlockType
{
    Box = 0,
    Wedge = 1,
    Seat = 2,
    Suspension = 3,
    SteeringHinge = 4,
    RoadWheel = 5,
    OffroadWheel = 6,
    PowerCore = 7,
    SmallEngine = 8,
    ElectricMotor = 9,
    V8Engine = 10,
    WideSteeringHinge = 11,
    Headlight = 12,
    Taillight = 13,
    Spoiler = 14,
    LicensePlate = 15,
}
