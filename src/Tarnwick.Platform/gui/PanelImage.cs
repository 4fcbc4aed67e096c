namespace Tarnwick.Platform;

/// <summary>
/// A flat coloured rectangle of a world-space panel, centred on its object and facing its −z (read looking along
/// +z), optionally showing a picture. Its size is its object's scale, so give it an object of its own.
/// </summary>
public sealed class PanelImage : Component
{
    private static readonly SharedResource<Mesh> quad = new(MakeQuad);

    private MeshRenderer? drawn;
    private Material? material;
    private Color color = Color.White;
    private Texture? picture;
    private Vector2 size = Vector2.One;
    private bool translucent;

    /// <summary>The rectangle's width and height in its parent's units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Transform.LocalScale = new Vector3(value.X, value.Y, 1f);
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            // Hover colours are written every frame; most frames change nothing.
            if (value == color && material != null) return;
            color = value;
            Refresh();
        }
    }

    /// <summary>A picture drawn over the whole rectangle, tinted by the colour; none for a plain colour.</summary>
    public Texture? Picture
    {
        get => picture;
        set
        {
            picture = value;
            Refresh();
        }
    }

    /// <summary>Draw order among blended things: a backing drawn before the texts in front of it.</summary>
    public int? RenderQueue { get; set; }

    /// <summary>A rectangle on a child object at a centre and depth in the parent's units.</summary>
    public static PanelImage Create(Transform parent, string name, Vector2 center, Vector2 size, float depth, Color color, int? renderQueue = null)
    {
        var o = new GameObject(name, parent);
        o.Transform.LocalPosition = new Vector3(center.X, center.Y, depth);
        var image = o.AddComponent<PanelImage>();
        image.RenderQueue = renderQueue;
        image.Size = size;
        image.Color = color;
        return image;
    }

    // Made on first use rather than on waking, so a rectangle made under a hidden panel is complete too.
    private MeshRenderer Drawn()
    {
        if (drawn != null) return drawn;
        drawn = AddComponent<MeshRenderer>();
        drawn.Mesh = Quad;
        drawn.CastShadows = false;
        drawn.ReceiveShadows = false;
        return drawn;
    }

    private void Refresh()
    {
        var drawn = Drawn();
        bool blend = color.A < 1f;
        if (material == null || blend != translucent)
        {
            material?.Destroy();
            translucent = blend;
            material = GameObject.Own(new Material(blend ? Shader.UnlitTranslucent : Shader.Unlit, GameObject.Name));
            material.SetFloat("_VertexColors", 0f);
            if (RenderQueue is { } queue) material.RenderQueue = queue;
            drawn.Material = material;
        }
        material.SetColor("_BaseColor", color);
        material.SetColor("_Color", color);
        material.SetTexture("_MainTex", picture);
    }

    /// <summary>A unit square in the xy plane whose front faces −z, shared by every panel.</summary>
    public static Mesh Quad => quad.Value;

    private static Mesh MakeQuad()
    {
        var m = new Mesh("Panel quad")
        {
            Positions = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
            Normals = [Vector3.Back, Vector3.Back, Vector3.Back, Vector3.Back],
            Uvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        m.RecalculateBounds();
        return m;
    }
}
