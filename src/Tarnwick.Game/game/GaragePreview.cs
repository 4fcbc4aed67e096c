using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Shows the local player's design standing on the garage pad while the builder is on, in the slot's paint.
/// Rebuilt only when the design or the paint changes. Nothing is drawn on a headless run.
/// </summary>
public sealed class GaragePreview : Component
{
    public BlockBuilder? Builder;

    private Transform? model;
    private int shownRevision = int.MinValue;
    private Color? shownPaint;

    protected override void LateUpdate()
    {
        if (Builder == null || Application.Headless) return;
        bool show = Builder.active && Builder.Design.Count > 0;
        if (show && (Builder.Revision != shownRevision || !SamePaint(Builder.Paint, shownPaint))) Rebuild();
        if (model != null && model.GameObject.ActiveSelf != show) model.GameObject.SetActive(show);
    }

    private void Rebuild()
    {
        if (model != null) model.GameObject.Destroy();
        var holder = new GameObject("Design preview", Builder!.Transform);
        model = holder.Transform;
        var paint = Builder.Paint;
        foreach (var block in Builder.Design.Blocks) BlockVisuals.Create(block, model, null, paint, null);
        shownRevision = Builder.Revision;
        shownPaint = paint;
    }

    private static bool SamePaint(Color? a, Color? b) => a == b;
}
