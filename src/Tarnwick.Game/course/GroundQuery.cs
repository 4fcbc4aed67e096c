using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One ground-grid vertex as the terrain builder describes it to the module whose road edge is nearest.</summary>
/// <param name="Sample">The course point nearest the vertex.</param>
/// <param name="Step">That point's position inside the module.</param>
/// <param name="Steps">The module's point count.</param>
/// <param name="Across">Signed lateral offset from the centre line, m, positive to the right.</param>
/// <param name="Half">Half the road width at the sample, m.</param>
/// <param name="Edge">Metres past this module's road edge, negative inside the road.</param>
/// <param name="OtherEdge">Metres to the nearest road edge of any other module.</param>
/// <param name="Point">The vertex's plan position (x, z).</param>
/// <param name="Height">Ground height before this module's contribution, m.</param>
public readonly record struct GroundQuery(
    int Sample, int Step, int Steps, float Across, float Half, float Edge, float OtherEdge, Vector2 Point, float Height);
