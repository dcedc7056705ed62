namespace Busway.Engine;

/// <summary>A running routine or a pending delayed call; handed out so it can be stopped.</summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly IEnumerator<Wait>? Steps;
    internal readonly Action? Call;
    internal readonly string? CallName;
    internal WaitKind WaitKind;
    internal double ResumeAt;
    internal long YieldFrame;
    internal bool Done;

    internal Routine(Component owner, IEnumerator<Wait>? steps, Action? call, string? callName)
    {
        Owner = owner;
        Steps = steps;
        Call = call;
        CallName = callName;
    }

    public bool IsRunning => !Done;

    public void Stop() => Done = true;
}
