namespace Busway.Desktop.Ui;

/// <summary>How an image shows a partial fill amount.</summary>
internal enum FillMethod
{
    /// <summary>The whole image, whatever the amount.</summary>
    Full,
    Horizontal,
    Vertical,
    /// <summary>A pie sweep around the centre.</summary>
    Radial,
}
