using Busway.Engine;

namespace Busway.Game.Mastery;

/// <summary>A result panel's WATCH REPLAY: opens the level's replay over the panel, and shows only when there is a
/// run to watch.</summary>
public sealed class ReplayOpener : Component
{
    public SceneObject? Button;

    protected override void OnEnabled()
    {
        if (Button is null) return;
        bool show = World.FindFirst<ReplayViewer>() is { } viewer && viewer.HasRun;
        if (Button.Active == show) return;
        Button.Active = show;
        // The panel is pressed as soon as it shows: its rows close up now, not after the frame.
        Owner.Get<Hud.PanelStack>()?.Layout();
    }

    /// <summary>Bound to the panel's button.</summary>
    public void Open()
    {
        if (World.FindFirst<ReplayViewer>() is not { } viewer || !viewer.HasRun) return;
        Owner.Hide();
        viewer.Open(Owner);
    }
}
