using System.Numerics;

namespace Busway.Engine;

/// <summary>A horizontal slider; pressing or dragging sets the value from the pointer's position. With the keyboard
/// or gamepad focus on it, Left and Right move it by <see cref="KeyStep"/>.</summary>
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

    /// <summary>Share of the range one press of Left or Right moves the value.</summary>
    public float KeyStep = 0.1f;

    /// <summary>Whether the player can set it: it has a handle and takes pointers (a bar that only shows a value cannot).</summary>
    public bool Settable => ShowHandle && BlocksPointer;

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

    /// <summary>Moves the value one <see cref="KeyStep"/> up (1) or down (-1), as a key press does.</summary>
    public void Step(int direction)
    {
        float range = MaxValue - MinValue;
        if (!(range > 0f) || !(KeyStep > 0f)) return;
        // Snapped to whole steps, so ten presses always reach the end from anywhere a pointer left it.
        float steps = MathF.Round((_value - MinValue) / (range * KeyStep)) + Math.Sign(direction);
        Value = MinValue + steps * KeyStep * range;
    }

    protected internal override void OnDisabled() => IsFocused = false;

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
