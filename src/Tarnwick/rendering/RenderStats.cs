namespace Tarnwick;

/// <summary>Counts of the last camera drawn: mesh pieces (after culling) in the view and in all shadow cascades.</summary>
public readonly record struct RenderStats(int PiecesDrawn, int ShadowPiecesDrawn);
