namespace Busway.Engine.Tests;

public class InputTests
{
    private sealed class Sampler : Component
    {
        public readonly List<string> Frames = [];
        protected internal override void OnUpdate() =>
            Frames.Add($"{Input.IsHeld(Key.Space)}/{Input.WentDown(Key.Space)}/{Input.WentUp(Key.Space)} {Input.Axis(InputState.MouseX)}");
    }

    [Fact]
    public void Keys_report_their_edges_for_one_frame_and_held_axes_last_until_released()
    {
        Sampler s = null!;
        var host = TestKit.Run(scene => s = scene.Add("S").Add(new Sampler()));
        host.HoldKey(Key.Space);
        host.HoldAxis(InputState.MouseX, 0.5f);
        host.Step(2);
        host.ReleaseKey(Key.Space);
        host.ReleaseAxis(InputState.MouseX);
        host.Step(2);
        Assert.Equal(["True/True/False 0.5", "True/False/False 0.5", "False/False/True 0", "False/False/False 0"], s.Frames);
    }

    [Fact]
    public void An_axis_set_by_hand_lasts_one_frame()
    {
        var input = new InputState();
        input.SetAxis("Steer", 1f);
        Assert.Equal(1f, input.Axis("Steer"));
        input.BeginFeed();
        Assert.Equal(0f, input.Axis("Steer"));
        Assert.Equal(0f, input.Axis("Unknown"));
    }
}
