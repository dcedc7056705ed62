namespace Busway.Game.Autoplay;

/// <summary>The bot's way of doing things over many frames. A step is an iterator: yielding null waits for the
/// next frame, yielding another step runs that one to its end first. A step that cannot go on throws
/// <see cref="BotStuck"/> with what it was looking for.</summary>
internal sealed class StepRunner
{
    // A step that keeps handing over sub-steps without ever waiting would hang the frame.
    private const int MaxMovesPerFrame = 10_000;
    private readonly Stack<IEnumerator<object?>> _stack = new();

    public bool Done => _stack.Count == 0;

    public void Start(IEnumerable<object?> step) => _stack.Push(step.GetEnumerator());

    /// <summary>Runs the current step on in front of everything else: it ends before the interrupted step moves again.</summary>
    public void Interrupt(IEnumerable<object?> step) => _stack.Push(step.GetEnumerator());

    /// <summary>Moves the steps on by one frame.</summary>
    public void Frame()
    {
        for (int moves = 0; moves < MaxMovesPerFrame && _stack.Count > 0; moves++)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop().Dispose();
                continue;
            }
            if (top.Current is IEnumerable<object?> sub)
            {
                _stack.Push(sub.GetEnumerator());
                continue;
            }
            return;
        }
        if (_stack.Count > 0) throw new BotStuck("a step went round without ever waiting for a frame");
    }

    public void Abandon()
    {
        while (_stack.Count > 0) _stack.Pop().Dispose();
    }
}

/// <summary>The bot could not go on: what it wanted and what the screen showed instead.</summary>
internal sealed class BotStuck(string message) : Exception(message);
