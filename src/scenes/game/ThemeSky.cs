using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>On a theme's scenery root: while the theme is switched on, the sky and the haze at the horizon are its own.</summary>
public sealed class ThemeSky : Component
{
    public Color top = new(0.55f, 0.78f, 0.98f);
    public Color horizon = new(0.75f, 0.85f, 0.95f);
    public float fogStart = 60f, fogEnd = 180f;

    public override void OnEnable()
    {
        RenderRegistry render = Engine.Render;
        render.Background = top;
        render.FogColor = horizon;
        render.FogStart = fogStart;
        render.FogEnd = fogEnd;
    }
}
