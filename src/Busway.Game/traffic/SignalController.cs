using Busway.Game.Scenes.City;

namespace Busway.Game.Traffic;

/// <summary>What a signal head shows.</summary>
public enum SignalColour : byte { Red, Amber, Green }

/// <summary>
/// The signals of one junction. Each arm has one lane in, so each phase is an arm's: green to that arm alone (every
/// way on from it), then amber, then red all round for a moment before the next. When the first car waiting on the
/// arm and on the arm opposite both go straight on or turn right, the two share the green for those ways only; when
/// a left turn (across the other's way) comes first on one of them, the other's green ends and, once its traffic has
/// had its amber and red to clear, the left turn has its green. So no two crossing movements ever have green
/// together. The lights answer the traffic: a green lasts at least <see cref="MinGreen"/>, runs on while cars keep
/// coming up to it, ends after <see cref="MaxGreen"/> when another arm is waiting, and rests where nobody is; the
/// next green goes to the next arm round with someone waiting. A bus coming up to a red calls its arm next (buses go
/// first, as a bus lane's signals let them; a green it shares with the arm opposite goes on for the bus's arm alone,
/// whichever way the bus turns) and holds its green until it is through, within <see cref="MaxBusHold"/>. A bus whose
/// green ends before it is through (it stood at a stop by the line, say) calls again only once another arm has had a
/// green, and the round goes on where it was, so a bus never keeps the others waiting for ever.
/// </summary>
public sealed class SignalController
{
    public const float MinGreen = 5f, MaxGreen = 10f, Amber = 2.5f, AllRed = 1f;

    /// <summary>A bus's call ends another arm's green this soon after it began, s.</summary>
    public const float MinGreenForBus = 4f;

    public const float MaxBusHold = 20f;

    /// <summary>An arm whose first vehicle has waited this long for its green has the next one, s.</summary>
    public const float MaxWait = 40f;

    private enum Stage : byte { Green, Amber, AllRed, Handover }

    private readonly int[] _opposite;
    private readonly float[] _redFor;
    private Stage _stage;
    private float _t;
    private int _phase;
    private bool _paired;
    private int _busServed = -1;
    // The arm the round last came to (a bus's call does not move the round on).
    private int _round;
    // During a handover, the arm whose shared green is ending.
    private int _clearing = -1;

    /// <param name="opposite">Per arm, the arm straight across the junction from it, or -1.</param>
    public SignalController(int junction, int[] opposite, int firstPhase, float elapsed)
    {
        Junction = junction;
        _opposite = opposite;
        Arms = opposite.Length;
        _redFor = new float[Arms];
        _phase = Math.Clamp(firstPhase, 0, Arms - 1);
        _round = _phase;
        _t = elapsed;
    }

    public int Junction { get; }
    public int Arms { get; }

    /// <summary>The arm whose turn it is (green, amber, or the red all round after it).</summary>
    public int Phase => _phase;

    /// <summary>Whether the arm opposite shares the phase (straight on and right only).</summary>
    public bool Paired => _paired;

    /// <summary>What an arm's signal head shows.</summary>
    public SignalColour ColourOf(int arm)
    {
        if (_stage == Stage.Handover)
            return arm == _phase ? SignalColour.Green : arm == _clearing && _t < Amber ? SignalColour.Amber : SignalColour.Red;
        if (arm != _phase && !(_paired && arm == _opposite[_phase])) return SignalColour.Red;
        return _stage switch { Stage.Green => SignalColour.Green, Stage.Amber => SignalColour.Amber, _ => SignalColour.Red };
    }

    /// <summary>What a vehicle going <paramref name="turn"/> from <paramref name="arm"/> may do: a left turn has red
    /// while two arms share the green, and while the other arm clears in a handover.</summary>
    public SignalColour ColourFor(int arm, TurnKind turn) =>
        turn == TurnKind.Left && (_paired || _stage == Stage.Handover) ? SignalColour.Red : ColourOf(arm);

    /// <summary>Moves the lights on. Per arm: <paramref name="waiting"/>, whether a vehicle is coming up to or standing
    /// at its line; <paramref name="arriving"/>, whether one is still coming on to a green (it keeps a green going);
    /// <paramref name="leftFirst"/>, whether the first one there turns left. <paramref name="busCall"/> is the arm a bus
    /// is coming up on (or waiting on at the line), or -1; <paramref name="busOn"/> the arm the bus is on, calling or not
    /// (standing at a stop short of the line, say), or -1, the same as <paramref name="busCall"/> when left out.</summary>
    public void Step(float dt, ReadOnlySpan<bool> waiting, ReadOnlySpan<bool> arriving, ReadOnlySpan<bool> leftFirst, int busCall, int busOn = -2)
    {
        _t += dt;
        if (busOn == -2) busOn = busCall;
        // A bus gone from the arm it was served on may call there again when it next comes.
        if (busOn != _busServed) _busServed = -1;
        // How long each arm's first vehicle has waited for its way to turn green.
        int overdue = -1;
        for (int a = 0; a < Arms; a++)
        {
            bool go = ColourFor(a, leftFirst[a] ? TurnKind.Left : TurnKind.Straight) == SignalColour.Green;
            _redFor[a] = waiting[a] && !go ? _redFor[a] + dt : 0f;
            if (_redFor[a] > MaxWait && (overdue < 0 || _redFor[a] > _redFor[overdue])) overdue = a;
        }
        // Nobody waits at red for ever, bus or no bus.
        if (overdue >= 0) busCall = -1;
        switch (_stage)
        {
            case Stage.Green:
                // A bus served as long as it may be asks for nothing more until another arm has had its turn.
                if (busCall == _busServed) busCall = -1;
                if (busCall == _phase || (_paired && busCall == _opposite[_phase]))
                {
                    // The bus may be turning left, which a shared green does not let it: its arm goes on alone.
                    if (_paired)
                    {
                        _clearing = busCall == _phase ? _opposite[_phase] : _phase;
                        _phase = busCall;
                        _paired = false;
                        Next(Stage.Handover);
                        return;
                    }
                    if (_t < MaxBusHold) return;
                }
                else if (busCall >= 0)
                {
                    if (_t >= MinGreenForBus) EndGreen(busOn);
                    return;
                }
                if (_t < MinGreen) return;
                if (overdue >= 0 && overdue != _phase)
                {
                    EndGreen(busOn);
                    return;
                }
                if (!AnyOtherWaiting(waiting, leftFirst)) return;
                // A left turn now first on one of two arms sharing the green: the other arm's green ends, this one's
                // goes on alone, and once the other's traffic has cleared the left turn has its green too.
                if (_paired)
                {
                    int withLeft = leftFirst[_phase] ? _phase : leftFirst[_opposite[_phase]] ? _opposite[_phase] : -1;
                    if (withLeft >= 0)
                    {
                        _clearing = _opposite[withLeft];
                        _phase = withLeft;
                        _paired = false;
                        Next(Stage.Handover);
                        return;
                    }
                }
                bool coming = arriving[_phase] || (_paired && arriving[_opposite[_phase]]);
                if (coming && _t < MaxGreen) return;
                EndGreen(busOn);
                return;
            case Stage.Handover:
                if (_t >= Amber + AllRed) Next(Stage.Green);
                return;
            case Stage.Amber:
                if (_t >= Amber) Next(Stage.AllRed);
                return;
            default:
                if (_t < AllRed) return;
                int call = overdue >= 0 ? overdue : busCall == _busServed ? -1 : busCall;
                _phase = NextPhase(waiting, call);
                // Another arm's green: a bus whose green ran out may call again.
                if (_phase != _busServed) _busServed = -1;
                int across = _opposite[_phase];
                _paired = call < 0 && across >= 0 && waiting[across] && !leftFirst[_phase] && !leftFirst[across];
                if (overdue >= 0) _paired = false;
                if (call < 0) _round = _paired && across > _phase ? across : _phase;
                Next(Stage.Green);
                return;
        }
    }

    /// <summary>Sets the lights: <paramref name="arm"/>'s green alone (or the red all round after it) begun
    /// <paramref name="elapsed"/> seconds ago (set pieces and tests).</summary>
    internal void Set(int arm, bool green, float elapsed = 0f)
    {
        _phase = Math.Clamp(arm, 0, Arms - 1);
        _stage = green ? Stage.Green : Stage.AllRed;
        _paired = false;
        _t = elapsed;
    }

    /// <summary>The green ends; a bus still on one of its arms has had its turn.</summary>
    private void EndGreen(int busOn)
    {
        if (busOn >= 0 && (busOn == _phase || (_paired && busOn == _opposite[_phase]))) _busServed = busOn;
        Next(Stage.Amber);
    }

    private void Next(Stage stage)
    {
        _stage = stage;
        _t = 0f;
    }

    /// <summary>Whether an arm without green has someone waiting, or (while two share it) a left turn now waits first.</summary>
    private bool AnyOtherWaiting(ReadOnlySpan<bool> waiting, ReadOnlySpan<bool> leftFirst)
    {
        for (int a = 0; a < Arms; a++)
        {
            bool green = a == _phase || (_paired && a == _opposite[_phase]);
            if (!green && waiting[a]) return true;
            if (green && _paired && leftFirst[a]) return true;
        }
        return false;
    }

    private int NextPhase(ReadOnlySpan<bool> waiting, int busCall)
    {
        if (busCall >= 0 && busCall < Arms) return busCall;
        // The round goes on from the arm it last came to (after a shared green, the later of the two).
        int from = _round;
        for (int k = 1; k <= Arms; k++)
        {
            int a = (from + k) % Arms;
            if (waiting[a]) return a;
        }
        return (from + 1) % Arms;
    }
}
