/*
 * Carries the content and style of a piece of interface text, while its placement and group fading
 * come from UIElement.
 */
namespace TressRun.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>Interface text.</summary>
public sealed class Text : UIElement
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Outline { get; set; } = true;
}
