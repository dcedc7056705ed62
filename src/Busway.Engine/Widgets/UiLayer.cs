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
    public float Scale => ScaleFor(World.Input.ScreenSize, World.App.InterfaceScale);

    /// <summary>Screen pixels per reference unit on a screen of this size: the reference fits, times the player's
    /// <paramref name="interfaceScale"/> (at most 1.5, which still leaves 853 x 480 units, room for the widest card).
    /// Every host draws with this and the pointer is routed with it.</summary>
    public static float ScaleFor(Vector2 screen, float interfaceScale = 1f)
    {
        float fit = MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y);
        if (!(fit > 0f)) return 1f; // minimised
        return fit * (float.IsFinite(interfaceScale) && interfaceScale > 0f ? interfaceScale : 1f);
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
