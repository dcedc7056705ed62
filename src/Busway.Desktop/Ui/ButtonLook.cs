namespace Busway.Desktop.Ui;

/// <summary>The four ways a button is drawn.</summary>
internal enum ButtonLook
{
    Normal,
    Hovered,
    Pressed,
    NotPressable,
}
