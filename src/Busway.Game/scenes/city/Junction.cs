using System.Numerics;

namespace Busway.Game.Scenes.City;

/// <summary>How a junction is run: by signals, by giving way to the main road, a plain bend, or the roundabout.</summary>
public enum JunctionKind { Signals, GiveWay, Bend, Roundabout }

/// <summary>
/// One road leaving a junction: its direction, the lanes arriving and leaving along it, how far from the centre
/// they stop (the stop or give-way line), whether it is the minor road of a give-way junction, and its zebra
/// crossing (-1 where there is none).
/// </summary>
public readonly record struct Arm(Vector2 Direction, int Road, int In, int Out, float Mouth, bool Minor, int Crossing);

/// <summary>A meeting of roads, with the lanes through it.</summary>
public sealed class Junction
{
    internal Junction(int id, Vector2 centre, JunctionKind kind, Arm[] arms)
    {
        Id = id;
        Centre = centre;
        Kind = kind;
        Arms = arms;
    }

    public int Id { get; }
    public Vector2 Centre { get; }
    public JunctionKind Kind { get; }

    /// <summary>Sorted by direction, anticlockwise seen from above.</summary>
    public Arm[] Arms { get; }

    /// <summary>Its turns, or the roundabout's entries, pieces of ring and exits.</summary>
    public int[] Lanes { get; internal set; } = [];

    /// <summary>The arm whose arriving lane is <paramref name="lane"/>, or -1.</summary>
    public int ArmArriving(int lane)
    {
        for (int i = 0; i < Arms.Length; i++)
            if (Arms[i].In == lane) return i;
        return -1;
    }

    public override string ToString() => $"junction {Id} ({Kind} at {Centre.X:0},{Centre.Y:0})";
}
