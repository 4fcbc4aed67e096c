namespace Tarnwick;

/// <summary>
/// Counts of the last camera drawn: mesh pieces (after culling) in the view and in all shadow cascades, and the draw
/// calls and triangles that took, shadows and sky included.
/// </summary>
public readonly record struct RenderStats(int PiecesDrawn, int ShadowPiecesDrawn, int DrawCalls = 0, long Triangles = 0);
