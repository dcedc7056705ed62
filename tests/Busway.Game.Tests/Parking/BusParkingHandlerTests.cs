/*
 * Drops tagged objects on the bus in a ParkingFixture and checks how a parking attempt is decided:
 * a solid Hurdle fails it, a Finish trigger completes it and pays 250, and the other combinations
 * tried do nothing. The contact is reported in a step after DropOnBus; the bus stops in that step,
 * and the panel follows a quarter of a second later by the world clock. Each test steps twice
 * before it touches the bus, so the scene has started.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Tests.Career;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Parking;

[Collection(GameStatics.Name)]
public class BusParkingHandlerTests
{
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 1f)]
    public void Start_SetsUpTheHealthBar(bool useHealth, bool shown, float fill)
    {
        using var f = new ParkingFixture(useHealth: useHealth);
        f.Host.Step(2);
        var bar = f.World.Scenes.Active.RootObjects.Single(r => r.Name == "Canvas").Child("Health 0")!;
        Assert.Equal(shown, bar.Active);
        Assert.Equal(fill, bar.Child("Fill")!.Get<ImageWidget>()!.FillAmount);
        // Health starts at 100 in both rows; only the bar's visibility and fill depend on the
        // setting.
        Assert.Equal(100f, f.Handler(0).CurrentHealth);
    }

    [Theory]
    [InlineData("Hurdle", false, "Fail")]
    [InlineData("Finish", true, "Complete")]
    public void QualifyingContact_StopsTheBusInTheSameStepAndOpensThePanelAQuarterSecondLater(string tag, bool trigger, string panel)
    {
        using var f = new ParkingFixture();
        f.Host.Step(2);
        var bus = f.ActiveBus;
        var body = bus.Get<PhysicsBody>()!;
        var drive = bus.Get<BusDriveController>()!;
        // The body has to be movable beforehand, or finding it kinematic after the contact would
        // prove nothing.
        Assert.False(body.IsKinematic);
        drive.Speed = 6f;
        // Small non-zero velocities give the contact something to clear while hardly moving the
        // bus.
        body.Velocity = new Vector3(0, 0, 0.01f);
        body.AngularVelocity = new Vector3(0, 0.01f, 0);

        f.DropOnBus(tag, trigger);
        f.Host.Step();
        Assert.Equal(0f, drive.Speed);
        Assert.Equal(1f, drive.BrakeInput);
        Assert.Equal(1f, drive.HandbrakeInput);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.True(body.IsKinematic);
        Assert.False(drive.EngineRunning);
        double contactAt = f.World.Clock.Time;

        var target = panel == "Fail" ? f.FailPanel : f.CompletePanel;
        Assert.True(f.Host.StepUntil(() => target.Active, 60));
        // The upper bound allows one and a half frames at 60 per second, so the panel must open
        // between 0.25 and 0.275 seconds after the contact; the lower bound only forgives
        // rounding.
        Assert.InRange(f.World.Clock.Time - contactAt, 0.25 - 1e-6, 0.25 + 1.5 / 60);
        Assert.Equal(panel == "Complete" ? 250 : 0, f.Money);
    }

    [Fact]
    public void PanelDelay_DoesNotRunWhileTimeIsStopped()
    {
        using var f = new ParkingFixture();
        f.Host.Step(2);
        f.DropOnBus("Hurdle", trigger: false);
        f.Host.Step();
        // Two seconds of steps pass with game time stopped, so the delay must not advance. Once
        // time runs again, 0.3 seconds is enough to cover the 0.25.
        f.World.Clock.TimeScale = 0f;
        f.Host.StepSeconds(2f);
        Assert.False(f.FailPanel.Active);
        f.World.Clock.TimeScale = 1f;
        f.Host.StepSeconds(0.3f);
        Assert.True(f.FailPanel.Active);
    }

    /// <summary>
    /// The first two rows pair a known tag with the wrong kind of contact, solid for trigger or the
    /// reverse; the last two use a tag with no meaning here.
    /// </summary>
    [Theory]
    [InlineData("Hurdle", true)]
    [InlineData("Finish", false)]
    [InlineData("Untagged", false)]
    [InlineData("Untagged", true)]
    public void OtherContacts_HaveNoEffect(string tag, bool trigger)
    {
        using var f = new ParkingFixture();
        f.Host.Step(2);
        f.DropOnBus(tag, trigger);
        // Half a second outlasts the panel delay, so a late panel would be seen too.
        f.Host.StepSeconds(0.5f);
        Assert.False(f.Handler(0).Decided);
        Assert.False(f.ActiveBus.Get<PhysicsBody>()!.IsKinematic);
        Assert.False(f.FailPanel.Active || f.CompletePanel.Active);
    }

    [Fact]
    public void Outcome_IsDecidedOnce_ContactsReportedTogether()
    {
        using var f = new ParkingFixture();
        f.Host.Step(2);
        // Three contacts overlap the bus at different offsets before the next step, so they
        // compete for the same decision.
        f.DropOnBus("Finish", trigger: true, new Vector3(0.5f, 0, 0));
        f.DropOnBus("Finish", trigger: true, new Vector3(-0.5f, 0, 0));
        f.DropOnBus("Hurdle", trigger: false, new Vector3(0, 0, 2));
        f.Host.StepSeconds(1f);
        // Which contact wins is left open, but exactly one panel may show. The money may be 0 or
        // 250; 500 would mean that both finishes paid.
        Assert.True(f.CompletePanel.Active ^ f.FailPanel.Active);
        Assert.True(f.Money is 0 or 250);
        Assert.Equal(1, f.Platform.Calls.Count(c => c.StartsWith("interstitial")));
    }

    [Fact]
    public void Outcome_IsDecidedOnce_AHurdleAfterTheFinishNeitherFailsNorPaysAgain()
    {
        using var f = new ParkingFixture();
        f.Host.Step(2);
        f.DropOnBus("Finish", trigger: true);
        f.Host.StepSeconds(0.5f);
        Assert.True(f.CompletePanel.Active);
        Assert.Equal(250, f.Money);

        // Something moving by itself runs into the parked bus.
        var cart = f.World.Scenes.Active.Add(new SceneObject("Cart", f.ActiveBus.Position + new Vector3(0, 0, 8)) { Tag = "Hurdle" });
        cart.Add(new Collider { Center = new Vector3(0, 0.5f, 0), Size = Vector3.One });
        // At 6 units per second the cart can cover 12 in the two seconds below, more than the 8 it
        // starts from the bus, so it has time to run into it.
        cart.Add(new PhysicsBody { Velocity = new Vector3(0, 0, -6) });
        f.DropOnBus("Finish", trigger: true, new Vector3(0, 0, -1));
        f.Host.StepSeconds(2f);

        Assert.True(f.CompletePanel.Active);
        Assert.False(f.FailPanel.Active);
        Assert.Equal(250, f.Money);
        // Comparing the whole list checks both that one interstitial was shown and that it was the
        // one for completion, with none for a failure.
        Assert.Equal(["interstitial: Ad show on level complete"], f.Platform.Calls.Where(c => c.StartsWith("interstitial")));
    }
}
