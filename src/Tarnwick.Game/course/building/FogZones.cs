/*
 * Fades the scene's fog towards that of the zone holding the main camera, and back to the scene's
 * own settings outside. Each Update saves those settings if not yet saved, looks up the camera's
 * zone in this component's local space, moves a shared 0 to 1 weight and writes the blend to the
 * render settings. Disabling or destroying the component drops the weight to zero and puts the
 * saved settings back.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Local fog volumes on a built course, blended into the scene fog while the main camera is inside one.</summary>
public sealed class FogZones : Component
{
    /// <summary>
    /// Weight change per second: a full fade takes 1/6 s at this rate and about 1.7 s at the slow
    /// one.
    /// </summary>
    private const float FastRate = 6;
    private const float SlowRate = 0.6f;

    private readonly List<Zone> zones = [];
    private bool saved;
    private bool defaultFog;
    private Color defaultColor;
    private float defaultDensity;
    private float weight;
    private FogMode defaultMode;
    /// <summary>
    /// Kept after the camera leaves, because the fade out still blends from this zone's colour and
    /// density.
    /// </summary>
    private Zone? current;

    /// <summary>One fog volume: a chain of discs around points, up to a height.</summary>
    public sealed class Zone
    {
        public List<Vector3> Points = [];
        public float Radius;
        public float Density;
        /// <summary>Height above which the zone does not apply; positive infinity for none.</summary>
        public float Top = float.PositiveInfinity;
        public Color Color;
    }

    public IReadOnlyList<Zone> Zones => zones;
    public float Weight => weight;

    public void Add(List<Vector3> points, float radius, Color color, float density, float top = float.PositiveInfinity) =>
        zones.Add(new Zone { Points = [.. points], Radius = radius, Color = color, Density = density, Top = top });

    protected override void Update()
    {
        var camera = MainCamera();
        if (camera == null || zones.Count == 0) return;
        Save();
        var local = Transform.InverseTransformPoint(camera.Transform.Position);
        var inside = Inside(local);
        float target, rate;
        if (inside != null)
        {
            current = inside;
            target = 1;
            rate = float.IsPositiveInfinity(inside.Top) ? SlowRate : FastRate;
        }
        else
        {
            target = 0;
            rate = SlowRate;
        }
        weight = Maths.MoveTowards(weight, target, rate * Clock.DeltaTime);
        Apply();
    }

    protected override void OnDisable() => Restore();

    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        // Before the first save the default fields hold no scene values, so writing them would
        // overwrite the real fog.
        if (!saved) return;
        weight = 0;
        Apply();
    }

    private Camera? MainCamera()
    {
        Camera? chosen = null;
        foreach (var camera in Scene.ComponentsOf<Camera>())
            if (camera.IsActive && camera.Target == null) { chosen = camera; break; }
        return chosen;
    }

    private void Save()
    {
        // Captures once, before the first Apply; a later capture could take blended fog for the
        // default.
        if (saved) return;
        var render = Scene.Render;
        defaultFog = render.Fog;
        defaultColor = render.FogColor;
        defaultDensity = render.FogDensity;
        defaultMode = render.FogMode;
        saved = true;
    }

    /// <summary>
    /// Distance is horizontal only, height counting just against Top; where zones overlap, the one
    /// added first wins.
    /// </summary>
    private Zone? Inside(Vector3 local)
    {
        foreach (var zone in zones)
        {
            if (local.Y > zone.Top) continue;
            float limit = zone.Radius * zone.Radius;
            foreach (var p in zone.Points)
            {
                float dx = p.X - local.X, dz = p.Z - local.Z;
                if (dx * dx + dz * dz < limit) return zone;
            }
        }
        return null;
    }

    private void Apply()
    {
        var render = Scene.Render;
        if (weight <= 0 || current == null)
        {
            render.Fog = defaultFog;
            render.FogColor = defaultColor;
            render.FogDensity = defaultDensity;
            render.FogMode = defaultMode;
            return;
        }
        float w = Maths.Clamp01(weight);
        // With no default fog the blend keeps the zone's colour and raises density from 0: zone
        // density 0.02 at weight 0.25 gives 0.005.
        var startColor = defaultFog ? defaultColor : current.Color;
        float startDensity = defaultFog ? defaultDensity : 0;
        render.Fog = true;
        render.FogMode = FogMode.ExponentialSquared;
        render.FogColor = startColor + (current.Color + startColor * -1) * w;
        render.FogDensity = startDensity + (current.Density - startDensity) * w;
    }
}
