namespace Busway.Game.Mastery;

/// <summary>Where a replay is watched from: behind the bus, from the street beside its way, or round it as the player turns.</summary>
public enum ReplayCamera
{
    Chase,
    Street,
    Orbit,
}
