namespace Busway.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A coloured (optionally rounded) rectangle with an optional icon; the fill shows a part of it.</summary>
public class ImageWidget : Widget
{
    public Rgba Color = Rgba.White;
    public Icon Icon;
    public Rgba IconColor = Rgba.White;

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius;

    public FillMethod Fill = FillMethod.None;

    /// <summary>0..1: how much of the image shows (left to right, bottom to top, or clockwise from the top).</summary>
    public float FillAmount = 1f;

    /// <summary>Optional outline colour drawn around the rectangle.</summary>
    public Rgba? Outline;

    /// <summary>When set, the image is drawn as this sprite instead of its own colour, icon and outline.</summary>
    public Sprite? Sprite;

    /// <summary>What is drawn: the sprite's look when one is set, else the image's own fields.</summary>
    public Rgba ShownColor => Sprite?.Color ?? Color;
    public Icon ShownIcon => Sprite is { } s ? s.Icon : Icon;
    public Rgba ShownIconColor => Sprite?.IconColor ?? IconColor;
    public Rgba? ShownOutline => Sprite is { } s ? s.Outline : Outline;

    public ImageWidget() => BlocksPointer = true;
}
