using System.Numerics;

namespace Busway.Engine;

/// <summary>A pointer (mouse = -1, touches by id) pressing or releasing over a widget.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 ScreenPosition, Vector2 LayerPosition);
