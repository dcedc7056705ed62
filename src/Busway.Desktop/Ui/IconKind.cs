namespace Busway.Desktop.Ui;

/// <summary>Icons drawn from primitives, so the game needs no image files for them.</summary>
internal enum IconKind
{
    Lock,
    Coin,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Pause,
    Play,
    Home,
    Restart,
    Next,
    SteeringWheel,
    Gear,
    Star,
    Check,
    Close,
    Speaker,
    SpeakerMuted,
    Music,
    Bus,
    Pedal,
    Brake,
    Handbrake,
    Video,
    Wheel,
    Exit,
    Info,
    Cart,
}
