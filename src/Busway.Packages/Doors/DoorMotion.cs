namespace Busway.Packages.Doors;

/// <summary>How a door leaf moves between closed and open.</summary>
public enum DoorMotion { Swing, Slide }
