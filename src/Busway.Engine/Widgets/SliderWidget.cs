using System.Numerics;

namespace Busway.Engine;

/// <summary>A horizontal slider; pressing or dragging sets the value from the pointer's position.</summary>
public sealed class SliderWidget : Widget
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public Rgba TrackColor = new(60, 60, 70);
    public Rgba FillColor = Rgba.Orange;
    public Rgba HandleColor = Rgba.White;

    /// <summary>False for a bar that only shows a value (no handle drawn; give it <see cref="Widget.BlocksPointer"/> false too).</summary>
    public bool ShowHandle = true;
    public UiEvent OnValueChanged = new();

    public SliderWidget() => BlocksPointer = true;

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, MinValue, MaxValue) : MinValue;
            if (v == _value) return;
            _value = v;
            if (OwnerOrNull?.World is not null) OnValueChanged.Fire(this, v);
        }
    }

    /// <summary>Sets the value without firing the event.</summary>
    public void SetValueQuietly(float value) => _value = Math.Clamp(value, MinValue, MaxValue);

    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    protected override void OnPointerDown(PointerEvent e) => SetFrom(e.LayerPosition);
    protected override void OnPointerDrag(PointerEvent e) => SetFrom(e.LayerPosition);

    private void SetFrom(Vector2 p)
    {
        var r = Rect;
        if (r.Width <= 0f) return;
        Value = MinValue + Math.Clamp((p.X - r.X) / r.Width, 0f, 1f) * (MaxValue - MinValue);
    }
}
