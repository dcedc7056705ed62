using System.Numerics;
using Busway.Engine;
using Busway.Game.Driving;

namespace Busway.Game.Autoplay;

/// <summary>
/// The bot's habit with the indicators: a turn that shows on the line a little way ahead is signalled with a tap of
/// Q or E, once, and left to cancel itself. A turn already signalled and cancelled is not signalled again until the
/// road ahead has straightened out.
/// </summary>
internal sealed class TurnSignalling
{
    /// <summary>How far ahead on the line the bot looks for a turn, m, and how sharp a turn it signals, degrees.</summary>
    public const float LookAhead = 30f, SignalFrom = 40f, StraightBelow = 20f;

    private TurnSignal _signalled = TurnSignal.Off;
    private bool _tappedLastFrame;

    /// <summary>The key to tap this frame, if any, for a bus whose heading differs from the line's a way ahead
    /// by <paramref name="turnAhead"/> degrees (positive to the left).</summary>
    public Key? Next(float turnAhead, BusIndicators? indicators)
    {
        if (indicators is null) return null;
        if (_tappedLastFrame)
        {
            // A tap is a press and a release: let go for a frame before the next.
            _tappedLastFrame = false;
            return null;
        }
        var want = turnAhead > SignalFrom ? TurnSignal.Left : turnAhead < -SignalFrom ? TurnSignal.Right : TurnSignal.Off;
        if (MathF.Abs(turnAhead) < StraightBelow) _signalled = TurnSignal.Off;
        if (want == TurnSignal.Off || want == _signalled) return null;
        _signalled = want;
        if (indicators.Signal == want) return null;
        _tappedLastFrame = true;
        return want == TurnSignal.Left ? indicators.LeftKey : indicators.RightKey;
    }

    private bool _pullingOut;

    /// <summary>Above this speed, m/s, a bus pulling out is on its way: the signal goes off.</summary>
    public const float PulledOutSpeed = 4f;

    /// <summary>The key to tap to signal out from the kerb while <paramref name="waiting"/> to pull out (moving off
    /// from a stop, or held by traffic coming up beside: the cars let a signalling bus out), and to put the signal out
    /// again once under way.</summary>
    public Key? PullOut(bool waiting, float speed, BusIndicators? indicators)
    {
        if (indicators is null || _tappedLastFrame) return null;
        if (waiting && !_pullingOut && indicators.Signal == TurnSignal.Off)
        {
            _pullingOut = true;
            _tappedLastFrame = true;
            return indicators.LeftKey;
        }
        if (_pullingOut && speed > PulledOutSpeed)
        {
            _pullingOut = false;
            if (indicators.Signal != TurnSignal.Left) return null;
            _tappedLastFrame = true;
            return indicators.LeftKey;
        }
        return null;
    }

    /// <summary>Degrees the line turns, a way ahead, from the bus's heading; positive to the left.</summary>
    public static float TurnAhead(Vector3 busForward, Vector3 lineDirectionAhead)
    {
        static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * Rotations.Rad2Deg;
        float d = (Yaw(lineDirectionAhead) - Yaw(busForward)) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
