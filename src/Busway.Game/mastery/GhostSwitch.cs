using Busway.Engine;

namespace Busway.Game.Mastery;

/// <summary>The level list's switch for the ghost of the best run: its caption says whether one drives.</summary>
public sealed class GhostSwitch : Component
{
    public const string On = "GHOST ON", Off = "GHOST OFF";

    public TextWidget? Caption;

    protected override void OnStart() => Show();

    /// <summary>Bound to the switch's button.</summary>
    public void Toggle()
    {
        var files = GhostFiles.Of(World);
        files.Shown = !files.Shown;
        Show();
    }

    private void Show()
    {
        if (Caption is not null) Caption.Text = GhostFiles.Of(World).Shown ? On : Off;
    }
}
