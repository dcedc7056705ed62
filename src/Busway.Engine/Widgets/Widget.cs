using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// A rectangle laid out inside its parent widget (or its layer): each edge sits at an anchor fraction of the
/// parent plus an offset in reference units. The same rectangle is drawn and hit-tested. (0,0) is top-left.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin = Vector2.Zero;
    public Vector2 AnchorMax = Vector2.One;
    public Vector2 OffsetMin;
    public Vector2 OffsetMax;

    /// <summary>Clockwise turn in degrees about the centre; drawing only.</summary>
    public float Rotation;

    /// <summary>Whether pointers stop at this widget (and so never reach what lies under it).</summary>
    public bool BlocksPointer;

    /// <summary>Chosen by the keyboard or gamepad focus (see <see cref="FocusNavigator"/>); drawn with a ring.</summary>
    public bool IsFocused { get; internal set; }

    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? PointerUp;

    /// <summary>Places a fixed-size box: <paramref name="anchor"/> is a point of the parent (0..1), <paramref name="position"/>
    /// the offset from it, <paramref name="pivot"/> the point of the box that sits there (default: its centre).</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var pv = pivot ?? new Vector2(0.5f, 0.5f);
        AnchorMin = AnchorMax = anchor;
        OffsetMin = position - size * pv;
        OffsetMax = position + size * (Vector2.One - pv);
    }

    /// <summary>Fills the parent, inset by margins.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
    }

    /// <summary>The layer this widget is drawn on, or null when it is not under one.</summary>
    public UiLayer? Layer => Owner.GetInParents<UiLayer>();

    /// <summary>The rectangle in the layer's reference units.</summary>
    public RectF Rect
    {
        get
        {
            var parent = ParentRect();
            float x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X;
            float y0 = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y;
            float x1 = parent.X + AnchorMax.X * parent.Width + OffsetMax.X;
            float y1 = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y;
            return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }

    private RectF ParentRect()
    {
        for (var o = Owner.Parent; o is not null; o = o.Parent)
        {
            var w = o.Get<Widget>();
            if (w is not null) return w.Rect;
            var layer = o.Get<UiLayer>();
            if (layer is not null) return layer.Rect;
        }
        var own = Owner.Get<UiLayer>();
        return own is not null ? own.Rect : new RectF(0, 0, UiLayer.ReferenceSize.X, UiLayer.ReferenceSize.Y);
    }

    internal void DispatchPointerDown(PointerEvent e)
    {
        OnPointerDown(e);
        PointerDown?.Invoke(e);
    }

    internal void DispatchPointerUp(PointerEvent e)
    {
        OnPointerUp(e);
        PointerUp?.Invoke(e);
    }

    internal void DispatchDrag(PointerEvent e) => OnPointerDrag(e);

    protected virtual void OnPointerDown(PointerEvent e) { }
    protected virtual void OnPointerUp(PointerEvent e) { }
    protected virtual void OnPointerDrag(PointerEvent e) { }

    /// <summary>Whether this widget takes the pointer at all right now.</summary>
    internal virtual bool AcceptsPointer => BlocksPointer;
}
