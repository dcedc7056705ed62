/*
 * Checks how key, mouse and axis reports turn into what the game sees in each frame. The first
 * test goes through the host and a component; the others feed an InputState directly, where
 * BeginFeed opens a frame and the reports follow it. A report that would hide an earlier one in
 * the same frame waits, is counted by Waiting, and comes out in order at a later BeginFeed.
 */
using System.Numerics;

namespace Busway.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Samples from OnUpdate, so the lines show what game code sees: held/down/up for Space, then
    /// the mouse axis.
    /// </summary>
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
        // Two frames on each side of the release separate the edge, seen in the first, from the
        // steady state in the second.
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
        // Opening the next frame clears the value, unlike an axis held through the host. A name
        // that was never set reads as 0 too.
        input.BeginFeed();
        Assert.Equal(0f, input.Axis("Steer"));
        Assert.Equal(0f, input.Axis("Unknown"));
    }

    /// <summary>Reports made within one frame, written "K+" / "K-" (Space down / up) and "M+x" / "M-x" (left
    /// button down / up with the pointer at x), then what each of three frames shows: Space as held/down/up, the
    /// button as held/down/up and where the pointer is.</summary>
    [Theory]
    [InlineData("K+ K-", "K hd_ | K __u", "a key tapped inside a frame is held for one frame")]
    [InlineData("K+ K- K+ K-", "K hd_ | K __u | K hd_ | K __u", "two taps inside a frame are two taps")]
    [InlineData("M+10 M-10", "M hd_ 10 | M __u 10", "a click inside a frame is a press, then a release")]
    [InlineData("M+10 M-10 M+50", "M hd_ 10 | M __u 10 | M hd_ 50", "a release and a press elsewhere keep their places")]
    [InlineData("M+10 K+ M-10 K-", "M hd_ 10 K hd_ | M __u 10 K __u", "keys keep their order among the clicks")]
    [InlineData("M+10 M-10 K+", "M hd_ 10 | M __u 10 K hd_", "what comes after a waiting release waits with it")]
    public void Every_press_and_release_inside_a_frame_reaches_the_game_in_order(string reports, string frames, string why)
    {
        var input = new InputState();
        var seen = new List<string>();
        // The expected text also sets how many frames are run.
        int frameCount = frames.Split('|').Length;
        for (int f = 0; f < frameCount; f++)
        {
            input.BeginFeed();
            // Everything is reported in the first frame. Later frames only call BeginFeed, so what
            // they show must have been waiting.
            if (f == 0)
            {
                foreach (var r in reports.Split(' '))
                {
                    // "M+10" reads as button down with the pointer at x = 10: the sign is at index
                    // 1 and the number starts at index 2.
                    if (r[0] == 'K') input.SetKey(Key.Space, r[1] == '+');
                    else input.SetMouse(new Vector2(float.Parse(r[2..]), 0), r[1] == '+');
                }
            }
            var parts = new List<string>();
            // A device is looked at only in frames whose expected text names it.
            if (frames.Split('|')[f].Contains('M'))
                parts.Add($"M {Flags(input.IsMouseHeld(), input.MouseWentDown(), input.MouseWentUp())} {input.MousePosition.X}");
            if (frames.Split('|')[f].Contains('K'))
                parts.Add($"K {Flags(input.IsHeld(Key.Space), input.WentDown(Key.Space), input.WentUp(Key.Space))}");
            seen.Add(string.Join(' ', parts));
        }
        Assert.True(frames.Split('|').Select(x => x.Trim()).SequenceEqual(seen), $"{why}: {string.Join(" | ", seen)}");
        Assert.Equal(0, input.Waiting);
    }

    private static string Flags(bool held, bool down, bool up) => $"{(held ? 'h' : '_')}{(down ? 'd' : '_')}{(up ? 'u' : '_')}";

    [Fact]
    public void A_host_reporting_far_faster_than_frames_run_builds_no_lag()
    {
        var input = new InputState();
        input.BeginFeed();
        // Even values press and odd ones release, so the flood ends with the key up. The queue
        // must stay at 32 or fewer instead of growing with the reports.
        for (int i = 0; i < 1000; i++) input.SetKey(Key.Space, i % 2 == 0);
        Assert.True(input.Waiting <= 32, $"{input.Waiting} waiting");
        input.BeginFeed();
        input.SetKey(Key.Space, true);
        // Forty frames are more than enough to empty 32 waiting reports at one a frame. The key
        // must end up held, because the press after the flood was the last report and may not be
        // lost.
        for (int f = 0; f < 40 && input.Waiting > 0; f++) input.BeginFeed();
        Assert.Equal(0, input.Waiting);
        Assert.True(input.IsHeld(Key.Space));
    }
}
