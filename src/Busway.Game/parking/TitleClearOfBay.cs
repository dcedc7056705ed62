using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Parking;

/// <summary>
/// The level's title badge sits across the top middle, where the reversing camera, looking steeply down, shows the
/// bay the bus backs into. While that camera is on, the badge shrinks to its title and moves to the top left
/// corner; it comes back when the bus drives forwards again.
/// </summary>
public sealed class TitleClearOfBay : Component
{
    public ImageWidget? Badge;

    /// <summary>The line under the title, hidden while the badge is moved.</summary>
    public SceneObject? Hint;

    /// <summary>The reversing camera's object, active while it looks down.</summary>
    public SceneObject? ReversingView;

    public Vector2 CornerPosition = new(24, 22);
    public Vector2 CornerSize = new(300, 50);

    private bool _moved;
    private Vector2 _anchorMin, _anchorMax, _offsetMin, _offsetMax;

    protected override void OnCreated()
    {
        if (Badge is null) return;
        (_anchorMin, _anchorMax, _offsetMin, _offsetMax) = (Badge.AnchorMin, Badge.AnchorMax, Badge.OffsetMin, Badge.OffsetMax);
    }

    protected override void OnUpdate()
    {
        if (Badge is null || ReversingView is null) return;
        bool down = ReversingView.ActiveInTree;
        if (down == _moved) return;
        _moved = down;
        if (down) Badge.Place(Vector2.Zero, CornerPosition, CornerSize, Vector2.Zero);
        else (Badge.AnchorMin, Badge.AnchorMax, Badge.OffsetMin, Badge.OffsetMax) = (_anchorMin, _anchorMax, _offsetMin, _offsetMax);
        if (Hint is not null) Hint.Active = !down;
    }

    /// <summary>Whether the badge is in the corner now.</summary>
    public bool Moved => _moved;
}
