using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// A screen-space layer of widgets (put it on a root object; its widgets are its descendants).
/// Layout is in reference units: the layer is scaled so a 1280x720 reference always fits the screen,
/// and it stretches to the screen's aspect. Higher <see cref="SortOrder"/> draws on top.
/// </summary>
public sealed class UiLayer : Component
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    public int SortOrder;

    /// <summary>Screen pixels per reference unit.</summary>
    public float Scale
    {
        get
        {
            var s = World.Input.ScreenSize;
            float k = MathF.Min(s.X / ReferenceSize.X, s.Y / ReferenceSize.Y);
            return k > 0f ? k : 1f;
        }
    }

    /// <summary>The layer's size in reference units (at least the reference size along one axis).</summary>
    public Vector2 Size => World.Input.ScreenSize / Scale;

    public RectF Rect => new(0, 0, Size.X, Size.Y);

    protected internal override void OnEnabled()
    {
        if (!World.Layers.Contains(this)) World.Layers.Add(this);
    }

    protected internal override void OnDisabled() => World.Layers.Remove(this);
}
