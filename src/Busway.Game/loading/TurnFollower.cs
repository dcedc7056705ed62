using Busway.Engine;

namespace Busway.Game.Loading;

/// <summary>
/// Draws this object's widgets turned like the object itself: screens that spin an object about its z axis
/// (a loading wheel) see the picture turn with it.
/// </summary>
public sealed class TurnFollower : Component
{
    private readonly List<Widget> _widgets = [];

    protected override void OnStart() => Owner.GetAll(_widgets);

    protected override void OnAfterUpdate()
    {
        float z = Rotations.ToEuler(Owner.Rotation).Z;
        foreach (var w in _widgets) w.Rotation = z;
    }
}
