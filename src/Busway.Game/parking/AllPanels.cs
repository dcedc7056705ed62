namespace Busway.Game.Parking;

/// <summary>The parking result panels.</summary>
public enum AllPanels
{
    Complete = 0,
    Fail = 1,
    Pause = 2,
}
