/*
 * Checks that the ad service's consent notice and medium rectangle overlap no visible widget of
 * the game's screens. Each test starts a scene through Player.Fresh, brings up the state in
 * question and takes the ad part from under the ad service's owner. Covered then names the
 * overlapping widgets, so an empty list passes and a failure tells which ones collide. The tests
 * assert that the ad part is active first, because Covered measures it whether it is shown or not.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Parking;
using Busway.Game.Platform;
using Busway.Game.State;
using Busway.Packages.Ads;

namespace Busway.Game.Tests.Flow;

/// <summary>What the ad service puts on screen lies over nothing the screen itself shows.</summary>
[Collection(GameStatics.Name)]
public sealed class ScreenOverlapTests : IDisposable
{
    public void Dispose() => MoneyManager.Instance = null;

    /// <summary>Every widget of the game's own layers that shows something (not a full-screen backdrop) and
    /// overlaps the ad part, in screen pixels.</summary>
    private static List<string> Covered(World world, SceneObject adPart)
    {
        var ad = adPart.Get<Widget>()!;
        var adRect = Screen(ad);
        var all = new List<Widget>();
        world.FindAll(all);
        var screen = world.Input.ScreenSize;
        var covered = new List<string>();
        foreach (var w in all)
        {
            // Leaves out hidden widgets, those on no layer, and the layer of the run services, so
            // that layer is not measured against itself.
            if (!w.IsRunning || w.Layer is not { } layer || layer.Owner.Name == RunServices.ObjectName) continue;
            var r = Screen(w);
            // Anything above half the screen's area counts as a backdrop: on 1280 by 720, more
            // than 460800 square pixels.
            if (r.Width * r.Height > 0.5f * screen.X * screen.Y) continue;
            bool shows = w switch
            {
                TextWidget t => t.Text.Length > 0,
                ImageWidget i => i.Color.A > 0 || i.Icon != Icon.None || i.Outline is not null,
                _ => true,
            };
            // Strict comparisons: a widget ending at x 300 does not overlap an ad starting at x
            // 300.
            if (shows && r.X < adRect.Right && adRect.X < r.Right && r.Y < adRect.Bottom && adRect.Y < r.Bottom)
                covered.Add($"{w.Owner.Parent?.Name}/{w.Owner.Name}");
        }
        return covered;
    }

    private static RectF Screen(Widget w)
    {
        // Layers can differ in scale, so rectangles are comparable only after this step. The
        // widget must sit on a layer.
        float s = w.Layer!.Scale;
        var r = w.Rect;
        return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    private static AdService Ads(HeadlessHost host) => host.World.Services.Get<AdService>()!;

    [Fact]
    public void The_privacy_pages_address_lies_clear_of_the_consent_panel()
    {
        var host = Player.Fresh();
        host.Step(120);
        host.Press("Privacy Policy Button");
        var notice = Ads(host).Owner.Child("Ad Notice")!;
        Assert.True(notice.ActiveInTree);
        Assert.Empty(Covered(host.World, notice));
    }

    [Theory]
    [InlineData("GamePlay", "complete")]
    [InlineData("GamePlay", "failed")]
    [InlineData("ParkingMode", "complete")]
    [InlineData("ParkingMode", "failed")]
    [InlineData("ParkingMode", "loading")]
    public void The_medium_rectangle_lies_clear_of_the_result_and_loading_screens(string scene, string screen)
    {
        var host = Player.Fresh(scene);
        host.Step(400);
        var career = host.World.FindFirst<GameManager>();
        var parking = host.World.FindFirst<ParkingManager>();
        switch (screen)
        {
            // The guarded cases take the career scene; the rest are reached only in the parking
            // scene, where the parking manager must exist.
            case "complete" when career is not null: career.LevelComplete(); break;
            case "failed" when career is not null: career.LevelFailed(); break;
            case "complete": parking!.OpenPanel(AllPanels.Complete); break;
            case "failed": parking!.OpenPanel(AllPanels.Fail); break;
            default: parking!.Home(); break;
        }
        host.Step(3);
        var rectangle = Ads(host).Owner.Child("Ad Medium Rectangle")!;
        Assert.True(rectangle.ActiveInTree, "the medium rectangle is not shown");
        Assert.Empty(Covered(host.World, rectangle));
    }
}
