namespace Busway.Engine;

/// <summary>
/// A small state machine with boolean and trigger parameters. The current state's normalized time is the number
/// of plays so far (0 at entry, 1 at the end of the first play, and on past 1 for a looping state).
/// Runs on scaled time.
/// </summary>
public sealed class StateAnimator : Component
{
    public List<AnimatorState> States = [];
    public List<AnimatorTransition> Transitions = [];

    /// <summary>The state entered at start; the first state when empty.</summary>
    public string? DefaultState;

    public float Speed = 1f;

    // Room for a few parameters from the start, so the first time one is set (a passenger's first walk, in the
    // middle of a stop) allocates nothing.
    private const int ParameterRoom = 4;
    private Dictionary<string, bool> _bools = new(ParameterRoom, StringComparer.Ordinal);
    private HashSet<string> _triggers = new(ParameterRoom, StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _elapsed;

    public AnimatorState? CurrentState => _current ?? Enter(DefaultState);
    public string CurrentStateName => CurrentState?.Name ?? "";

    public float NormalizedTime
    {
        get
        {
            var s = CurrentState;
            if (s is null) return 0f;
            return s.Duration > 0f ? _elapsed / s.Duration : 1f;
        }
    }

    public AnimatorState AddState(string name, float duration, bool loop = false, Action<SceneObject, float>? pose = null)
    {
        var s = new AnimatorState(name, duration, loop) { Pose = pose };
        States.Add(s);
        return s;
    }

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps to a state and restarts it.</summary>
    public void Play(string state)
    {
        if (Find(state) is { } s) { _current = s; _elapsed = 0f; ApplyPose(); }
        else if (OwnerOrNull?.World is { } w) w.Log.Write($"Animator on '{Owner.Name}' has no state '{state}'.");
    }

    protected internal override void OnUpdate()
    {
        var s = CurrentState;
        if (s is null) return;
        _elapsed += Time.Delta * Speed;
        foreach (var t in Transitions)
        {
            if (t.From is not null && t.From != s.Name) continue;
            if (t.To == s.Name && t.From is null) continue;
            if (t.AtEnd && NormalizedTime < 1f) continue;
            bool fire = _triggers.Contains(t.Parameter)
                ? t.WhenTrue
                : _bools.TryGetValue(t.Parameter, out var b) && b == t.WhenTrue;
            if (!fire) continue;
            _triggers.Remove(t.Parameter);
            var next = Find(t.To);
            if (next is null) continue;
            _current = next;
            _elapsed = 0f;
            break;
        }
        ApplyPose();
    }

    private void ApplyPose()
    {
        var s = _current;
        if (s?.Pose is null || OwnerOrNull is null) return;
        float n = s.Duration > 0f ? _elapsed / s.Duration : 1f;
        float phase = s.Loop ? n - MathF.Floor(n) : MathF.Min(n, 1f);
        s.Pose(Owner, phase);
    }

    private AnimatorState? Enter(string? name)
    {
        _current = name is null ? (States.Count > 0 ? States[0] : null) : Find(name);
        _current ??= States.Count > 0 ? States[0] : null;
        _elapsed = 0f;
        return _current;
    }

    private AnimatorState? Find(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    protected override void ResetAfterClone()
    {
        var bools = new Dictionary<string, bool>(Math.Max(ParameterRoom, _bools.Count), StringComparer.Ordinal);
        foreach (var (name, value) in _bools) bools.Add(name, value);
        _bools = bools;
        var triggers = new HashSet<string>(Math.Max(ParameterRoom, _triggers.Count), StringComparer.Ordinal);
        triggers.UnionWith(_triggers);
        _triggers = triggers;
        _current = null;
        _elapsed = 0f;
    }
}
