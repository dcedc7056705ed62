namespace Busway.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or a few lines) of text, vertically centred in its rectangle.</summary>
public class TextWidget : Widget
{
    public string Text = "";
    public float FontSize = 32f;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;

    /// <summary>Shrinks the text to fit the rectangle's width.</summary>
    public bool FitWidth = true;
}
