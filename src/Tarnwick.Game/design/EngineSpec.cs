namespace Tarnwick.Game;

/// <summary>What an engine block delivers and how many engine points it needs from power cores.</summary>
/// <param name="Force">Drive force in newtons.</param>
/// <param name="Power">Power in watts.</param>
/// <param name="Points">Engine points needed from power cores.</param>
public readonly record struct EngineSpec(float Force, float Power, int Points)
{
    public static EngineSpec For(BlockType type) => type switch
    {
        BlockType.SmallEngine => new(1000f, 24000f, 1),
        BlockType.ElectricMotor => new(1400f, 17000f, 1),
        BlockType.V8Engine => new(2000f, 50000f, 2),
        _ => default,
    };
}
