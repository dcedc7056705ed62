using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Input;

/// <summary>One press or release as the window system delivered it, with where the pointer was at that moment.</summary>
/// <param name="Key">The keyboard key, or <see cref="KeyboardKey.Null"/> for a mouse button.</param>
internal readonly record struct DeviceEvent(KeyboardKey Key, MouseButton Button, bool Down, Vector2 Position)
{
    public bool IsMouse => Key == KeyboardKey.Null;
}
