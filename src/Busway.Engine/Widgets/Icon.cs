namespace Busway.Engine;

/// <summary>Simple pictures the host draws with primitives.</summary>
public enum Icon
{
    None,
    Lock, Coin, ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    Pause, Play, Home, Restart, Next, SteeringWheel, Gear, Star, Check, Close,
    Speaker, SpeakerOff, Music, Bus, Pedal, Brake, Handbrake, Video, Wheel, Exit, Info, Cart,
}
