using Busway.Engine;

namespace Busway.Game.Controls;

/// <summary>
/// A level's panels (pause, complete, failed) can be played with the keyboard or pad like a menu, while driving
/// cannot: the arrows and the pad's A steer and brake there. The focus navigator on <see cref="Navigator"/> runs only
/// while one of <see cref="Panels"/> is shown.
/// </summary>
public sealed class PanelFocus : Component
{
    public List<SceneObject> Panels = [];

    /// <summary>The object carrying the level's <see cref="FocusNavigator"/>, kept hidden while no panel is up.</summary>
    public SceneObject? Navigator;

    protected override void OnUpdate()
    {
        if (Navigator is null) return;
        bool any = false;
        foreach (var panel in Panels)
            if (panel is { ActiveInTree: true }) { any = true; break; }
        if (Navigator.Active != any) Navigator.Active = any;
    }
}
