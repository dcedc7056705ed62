using Raylib_cs;

namespace Busway.Desktop;

/// <summary>
/// Tells a real picture from a blank one, so CI notices when the window shows
/// nothing (a failed context, a black or cleared-only frame).
/// </summary>
internal static unsafe class ScreenshotCheck
{
    /// <summary>Returns null when the PNG holds more than one colour, otherwise why not.</summary>
    public static string? Verify(string path)
    {
        if (!File.Exists(path)) return $"screenshot not found: {path}";
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            return $"screenshot is not a readable image: {path}";
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                int count = image.Width * image.Height;
                var first = colors[0];
                for (int i = 1; i < count; i++)
                {
                    var c = colors[i];
                    if (c.R != first.R || c.G != first.G || c.B != first.B) return null;
                }
                return $"screenshot is one flat colour ({first.R}, {first.G}, {first.B}): {path}";
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
