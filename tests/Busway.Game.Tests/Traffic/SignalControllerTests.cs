using Busway.Game.Scenes.City;
using Busway.Game.Traffic;

namespace Busway.Game.Tests.Traffic;

/// <summary>
/// The signals: at every signalled junction of the city, no phase ever gives green to two ways through that cross or
/// merge; every waiting arm is served in turn within a bounded wait, a left turn waiting first gets its own green;
/// a bus's call is served next and held for it, and a bus that stays at the line (at a stop by it) does not keep
/// the others waiting for ever.
/// </summary>
public sealed class SignalControllerTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Every_waiting_arm_gets_its_green_in_turn_and_never_two_at_once(int busCall)
    {
        var lights = new SignalController(0, [2, 3, 0, 1], 0, 0f);
        var waitedFor = new float[4];
        var longest = new float[4];
        ReadOnlySpan<bool> all = [true, true, true, true];
        ReadOnlySpan<bool> none = [false, false, false, false];
        for (int step = 0; step < 60 * 600; step++)
        {
            lights.Step(Dt, all, all, none, busCall);
            var lit = new List<int>();
            for (int a = 0; a < 4; a++)
            {
                if (lights.ColourOf(a) != SignalColour.Red) lit.Add(a);
                waitedFor[a] = lights.ColourOf(a) == SignalColour.Green ? 0f : waitedFor[a] + Dt;
                longest[a] = MathF.Max(longest[a], waitedFor[a]);
            }
            // Two at once only when opposite each other, and then not for a left turn across the other's way.
            Assert.True(lit.Count <= 2);
            if (lit.Count == 2)
            {
                Assert.Equal(2, lit[1] - lit[0]);
                Assert.All(lit, a => Assert.Equal(SignalColour.Red, lights.ColourFor(a, TurnKind.Left)));
            }
        }
        // Three other arms at most green and clearing in front of any one, and a bus's two turns at most.
        float bound = 3f * (SignalController.MaxGreen + SignalController.Amber + SignalController.AllRed)
            + (busCall >= 0 ? SignalController.MaxBusHold : 0f) + SignalController.Amber + 2f * SignalController.AllRed;
        for (int a = 0; a < 4; a++) Assert.True(longest[a] <= bound, $"arm {a} waited {longest[a]:0.0} s (at most {bound:0.0})");
    }

    [Fact]
    public void No_phase_gives_green_to_two_ways_that_cross_or_merge()
    {
        var graph = LaneGraph.City;
        foreach (var j in graph.Junctions.Where(j => j.Kind == JunctionKind.Signals))
            for (int a = 0; a < j.Arms.Length; a++)
            {
                int opposite = Array.FindIndex(j.Arms, o => System.Numerics.Vector2.Dot(o.Direction, j.Arms[a].Direction) < -0.99f);
                // The arm alone with every way on, and the arm with the one opposite going straight on or right.
                var alone = graph.Lanes[j.Arms[a].In].Next.ToList();
                var shared = new[] { a, opposite }.SelectMany(arm => graph.Lanes[j.Arms[arm].In].Next)
                    .Where(w => graph.Lanes[w].Turn != TurnKind.Left).ToList();
                foreach (var green in new[] { alone, shared })
                    foreach (int w in green)
                        foreach (var c in graph.Lanes[w].Conflicts)
                            Assert.False(green.Contains(c.Other), $"{graph.Lanes[w]} and {graph.Lanes[c.Other]} are green together at {j}");
            }
    }

    [Fact]
    public void A_left_turn_waiting_first_gets_a_green_of_its_own()
    {
        var lights = new SignalController(0, [2, 3, 0, 1], 1, 0f);
        ReadOnlySpan<bool> all = [true, true, true, true];
        ReadOnlySpan<bool> leftAtZero = [true, false, false, false];
        bool leftGreen = false;
        for (int step = 0; step < 60 * 120 && !leftGreen; step++)
        {
            lights.Step(Dt, all, all, leftAtZero, -1);
            leftGreen = lights.ColourFor(0, TurnKind.Left) == SignalColour.Green;
        }
        Assert.True(leftGreen);
    }

    [Fact]
    public void A_bus_call_is_served_next_and_held_while_the_bus_comes_through()
    {
        var lights = new SignalController(0, [2, 3, 0, 1], 0, SignalController.MinGreen);
        ReadOnlySpan<bool> all = [true, true, true, true];
        ReadOnlySpan<bool> none = [false, false, false, false];
        float waited = 0f;
        while (lights.ColourOf(2) != SignalColour.Green && waited < 30f)
        {
            lights.Step(Dt, all, all, none, busCall: 2);
            waited += Dt;
        }
        Assert.True(waited <= SignalController.MinGreenForBus + SignalController.Amber + SignalController.AllRed + 0.1f, $"the bus waited {waited:0.0} s");
        for (float t = 0f; t < SignalController.MaxBusHold - 1f; t += Dt) lights.Step(Dt, all, all, none, busCall: 2);
        Assert.Equal(SignalColour.Green, lights.ColourOf(2));
    }
}
