using System.Numerics;

namespace Busway.Game.Traffic;

/// <summary>What a car shows other road users: nothing, an indicator, or its hazard lights.</summary>
public enum CarSignal : byte { None, Left, Right, Hazard }

/// <summary>What holds a car back most this step (for tests and the soak's report).</summary>
internal enum Holdup : byte { None, Car, Red, Amber, GiveWay, NoRoom, JunctionBusy, BusInJunction, Zebra, CrossingCar, Bus, Oncoming }

/// <summary>How far a car is with getting round a bus standing in its lane.</summary>
internal enum Overtaking : byte { No, Out, Back }

/// <summary>
/// One car of the traffic: where it is on its lanes (its front, <see cref="S"/> metres along the first lane of its
/// path), how fast it goes, what it shows, and the pose it is drawn at. A slot is reused when a car leaves;
/// <see cref="Spawns"/> counts its uses.
/// </summary>
public struct TrafficCar
{
    public bool Alive;
    public int Spawns;
    public float S, Speed, Acceleration;
    public float Length, Width;

    /// <summary>Share of a lane's limit this driver likes.</summary>
    public float Eagerness;

    /// <summary>Seconds it has stood still; of those, the seconds not waiting for a signal; seconds of hazard lights
    /// left after a knock.</summary>
    public float Still, Stuck, Hazard;

    /// <summary>Standing at a red signal, or queued behind a car that is: a way on that will open.</summary>
    public bool AtRed;

    /// <summary>Metres to the left of its lane's centre line (passing a bus), and where it is heading to.</summary>
    public float Lateral, LateralTarget;
    internal Overtaking Overtake;
    internal float Blocked;

    public CarSignal Signal;
    public bool Braking;

    /// <summary>The middle of the car on the ground and the way it faces.</summary>
    public Vector2 Position, Heading;

    /// <summary>The lanes its back may still be on, newest first.</summary>
    internal int Behind1, Behind2;

    internal int PathCount;
    internal Holdup Holdup;
}
