namespace Busway.Engine;

/// <summary>
/// A named look an image can wear: its colour, icon and outline. Screens swap sprites to show a state
/// (a toggle on or off, the chosen button among several) without re-authoring the image's own fields.
/// </summary>
public sealed record Sprite(string Name, Rgba Color, Icon Icon = Icon.None, Rgba? IconColor = null, Rgba? Outline = null);
