namespace Busway.Engine;

/// <summary>What a host hands the world at the start of every frame.</summary>
public interface IInputFeed
{
    /// <summary>Sets this frame's keys, pointer, touches and axes. Last frame's presses and releases are already
    /// cleared, and keys, buttons and axes not set now read as released.</summary>
    void Feed(InputState input);
}

/// <summary>Where a host's sound goes once the frame has run.</summary>
public interface ISoundOutput
{
    /// <summary>Moves the world's sound on by the frame's <paramref name="delta"/>, audibly or not.</summary>
    void Advance(float delta);
}

/// <summary>
/// The frame every host runs, so a headless run and a windowed one step the game the same way: this frame's input
/// from the host, then the world's frame (its order is on <see cref="Component"/>), then the sound moved on by the
/// same time. The headless host feeds scripted input and moves the sound on in silence; the window host feeds the
/// devices, plays the sound, and draws once the step is done.
/// </summary>
public sealed class FrameStep
{
    private readonly World _world;
    private readonly IInputFeed _input;
    private readonly ISoundOutput? _sound;

    /// <param name="sound">Null moves the mixer's voices on without producing sound.</param>
    public FrameStep(World world, IInputFeed input, ISoundOutput? sound = null)
    {
        _world = world;
        _input = input;
        _sound = sound;
    }

    /// <param name="delta">The frame's unscaled time in seconds, already limited by the host as it sees fit.</param>
    public void Run(float delta)
    {
        var input = _world.Input;
        input.BeginFeed();
        _input.Feed(input);
        _world.RunFrame(delta);
        if (_sound is not null) _sound.Advance(delta);
        else _world.Audio.Advance(delta);
    }
}
