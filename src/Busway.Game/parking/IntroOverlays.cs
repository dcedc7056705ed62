using Busway.Engine;

namespace Busway.Game.Parking;

/// <summary>Keeps the driving screens out of the intro: they show only while the chase camera does.</summary>
public sealed class IntroOverlays : Component
{
    public SceneObject? ChaseCamera;
    public List<SceneObject> Screens = [];

    protected override void OnAfterUpdate()
    {
        if (ChaseCamera is null) return;
        bool driving = ChaseCamera.Active;
        foreach (var s in Screens)
            if (s.Active != driving) s.Active = driving;
    }
}
