using Busway.Engine;

namespace Busway.Game.Career;

/// <summary>
/// Hides each child while the camera in use stands within <see cref="Reach"/> of it across the ground. The turn
/// boards hang over the road above the chase camera's height: seen from far down the street they show the way,
/// but once the camera is nearly under one only its lower edge pokes in at the top of the screen.
/// </summary>
public sealed class NearCameraHide : Component
{
    public float Reach = 10f;

    protected override void OnAfterUpdate()
    {
        var camera = World.ActiveCamera?.Owner;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            bool shown = camera is null || Flat(child.Position - camera.Position) >= Reach * Reach;
            if (child.Active != shown) child.Active = shown;
        }
    }

    private static float Flat(System.Numerics.Vector3 d) => d.X * d.X + d.Z * d.Z;
}
