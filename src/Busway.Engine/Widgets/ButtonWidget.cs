namespace Busway.Engine;

/// <summary>A pressable image. A click is a press and release over the button; a non-pressable button swallows pointers.</summary>
public class ButtonWidget : ImageWidget
{
    public bool Pressable = true;
    public UiEvent OnClick = new();

    public bool IsHovered { get; internal set; }
    public bool IsHeld { get; internal set; }

    protected override void OnPointerDown(PointerEvent e) => IsHeld = true;
    protected override void OnPointerUp(PointerEvent e) => IsHeld = false;

    /// <summary>Fires the click as if the player pressed the button (ignored when not pressable).</summary>
    public void Click()
    {
        if (!Pressable || !IsRunning) return;
        OnClick.Fire(this);
    }

    protected internal override void OnDisabled()
    {
        IsHeld = false;
        IsHovered = false;
        IsFocused = false;
    }

    protected override void ResetAfterClone()
    {
        IsHeld = false;
        IsHovered = false;
        IsFocused = false;
    }
}
