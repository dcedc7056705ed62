using Busway.Desktop.Ui;
using Busway.Engine;
using Busway.Game.Scenes;

namespace Busway.Desktop.Tests.Ui;

public class StatsOverlayTests
{
    /// <summary>The frame statistics sit below everything in the top-left column of either mode's HUD.</summary>
    [Theory]
    [InlineData("GamePlay")]
    [InlineData("ParkingMode")]
    public void The_frame_statistics_lie_below_the_levels_panels_in_the_top_left_column(string scene)
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 1 }).Start(scene);
        host.Step(2);
        var widgets = new List<Widget>();
        host.World.FindAll(widgets);
        foreach (var w in widgets)
        {
            if (!w.IsRunning || w.Layer?.Owner.Name != "HUD") continue;
            var r = w.Rect;
            if (r.X < 300 && r.Y < StatsOverlay.LayoutTop)
                Assert.True(r.Bottom <= StatsOverlay.LayoutTop, $"{w.Owner.Name} reaches down to {r.Bottom}");
        }
    }
}
