namespace Busway.Game.Parking;

/// <summary>How a bus stands against a bay's lines, judged by the corners of its footprint.</summary>
public enum BayFit
{
    /// <summary>No corner inside.</summary>
    Outside,
    /// <summary>Both rear corners inside, a front one not: the bus must back further in.</summary>
    FrontOut,
    /// <summary>Both front corners inside, a rear one not: the bus must pull further in.</summary>
    RearOut,
    /// <summary>Some corners inside, but not a whole end: the bus stands at an angle across a line.</summary>
    Askew,
    /// <summary>Every corner inside: parked.</summary>
    Inside,
}
