namespace TressRun.Platform;

public enum RenderMode { Opaque, Transparent }

/// <summary>
/// How a surface looks: a shader name, a colour with alpha, and opaque or transparent blending.
/// <c>new Material(m)</c> makes an independent instance, so changing one renderer's instance never
/// changes a shared asset.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, RenderMode mode = RenderMode.Opaque)
    {
        Name = name;
        Color = color;
        Mode = mode;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader and properties, independent instance.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }
    public string Shader { get; set; } = "Lit";
    public Color Color { get; set; }
    public Color Emission { get; set; } = Color.Black;
    public RenderMode Mode { get; set; }
    /// <summary>0 matte to 1 glossy; the renderer uses it for a highlight.</summary>
    public float Gloss { get; set; } = 0.2f;
    /// <summary>Unlit materials ignore lighting (UI-like props, glowing signs).</summary>
    public bool Unlit { get; set; }

    public bool IsTransparent => Mode == RenderMode.Transparent;
    /// <summary>Nothing to draw: transparent and fully clear.</summary>
    public bool IsInvisible => Mode == RenderMode.Transparent && Color.A <= 0.001f;

    /// <summary>Takes <paramref name="source"/>'s shader and copies all of its properties.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        Shader = source.Shader;
        Color = source.Color;
        Emission = source.Emission;
        Mode = source.Mode;
        Gloss = source.Gloss;
        Unlit = source.Unlit;
    }

    public override string ToString() => Name;
}
