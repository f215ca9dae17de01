namespace TressRun.Platform;

public enum LightType { Directional, Spot, Point }

/// <summary>A light. The scene's first directional light shades everything; spot and point lights tint nearby surfaces.</summary>
public sealed class Light : Component, IRegistered
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 20f;
    public float SpotAngle { get; set; } = 30f;

    void IRegistered.Register(Engine engine, bool live) => RenderRegistry.Track(engine.Render.Lights, this, live);
    void IRegistered.Unregister(Engine engine) => engine.Render.Lights.Remove(this);
}
