namespace Busway.Desktop.Ui;

/// <summary>Where text sits inside its box, horizontally and vertically.</summary>
internal enum BoxAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
