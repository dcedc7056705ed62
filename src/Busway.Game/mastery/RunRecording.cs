using System.Numerics;
using Busway.Game.Session;

namespace Busway.Game.Mastery;

/// <summary>
/// One run of a level as it was driven: the bus's pose and its doors sampled on the level's own clock, about
/// <see cref="Rate"/> times a second, each sample at the frame it was taken with that frame's time, so a playback
/// at a sample's time puts the bus exactly where it was. Every array is made at the start; adding a sample
/// allocates nothing, and a run longer than the capacity keeps its first ten minutes.
/// </summary>
public sealed class RunRecording
{
    public const int Rate = 10;
    public const float Interval = 1f / Rate;
    public const int DefaultCapacity = 600 * Rate;

    private readonly float[] _times;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private readonly float[] _frontDoor;
    private readonly float[] _rearDoor;

    public RunRecording(LevelMode mode, int level, int bus, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Mode = mode;
        Level = level;
        Bus = bus;
        _times = new float[capacity];
        _positions = new Vector3[capacity];
        _rotations = new Quaternion[capacity];
        _frontDoor = new float[capacity];
        _rearDoor = new float[capacity];
    }

    public LevelMode Mode { get; }
    public int Level { get; }

    /// <summary>The fleet index of the bus driven.</summary>
    public int Bus { get; }

    public int Count { get; private set; }
    public int Capacity => _times.Length;
    public bool IsFull => Count == Capacity;

    /// <summary>The run's time in seconds: its finish once it has one, else its last sample.</summary>
    public float Duration { get; private set; }

    public float TimeAt(int i) => _times[i];
    public Vector3 PositionAt(int i) => _positions[i];
    public Quaternion RotationAt(int i) => _rotations[i];
    public float FrontDoorAt(int i) => _frontDoor[i];
    public float RearDoorAt(int i) => _rearDoor[i];

    /// <summary>Whether a sample is due at <paramref name="time"/>: the first one, then one each <see cref="Interval"/> after it.</summary>
    public bool IsDue(float time) => !IsFull && (Count == 0 || time >= _times[0] + Count * Interval);

    /// <summary>Adds a sample; times must not go back. Returns false once full.</summary>
    public bool Add(float time, Vector3 position, Quaternion rotation, float frontDoor, float rearDoor)
    {
        if (IsFull) return false;
        if (Count > 0 && time < _times[Count - 1]) time = _times[Count - 1];
        int i = Count++;
        _times[i] = time;
        _positions[i] = position;
        _rotations[i] = Quaternion.Normalize(rotation);
        _frontDoor[i] = Math.Clamp(frontDoor, 0f, 1f);
        _rearDoor[i] = Math.Clamp(rearDoor, 0f, 1f);
        Duration = MathF.Max(Duration, time);
        return true;
    }

    /// <summary>Sets the run's finishing time (at least its last sample's).</summary>
    public void Finish(float time) => Duration = Count > 0 ? MathF.Max(time, _times[Count - 1]) : MathF.Max(time, 0f);

    /// <summary>Empties the recording for another run of the same level and bus.</summary>
    public void Clear()
    {
        Count = 0;
        Duration = 0f;
    }

    /// <summary>
    /// The pose at <paramref name="time"/>, blended between the samples either side of it and held at the ends.
    /// <paramref name="cursor"/> remembers where the last look-up was, so a playback moving on costs a step or two.
    /// </summary>
    public RunPose PoseAt(float time, ref int cursor)
    {
        if (Count == 0) return default;
        cursor = Math.Clamp(cursor, 0, Count - 1);
        while (cursor > 0 && _times[cursor] > time) cursor--;
        while (cursor < Count - 1 && _times[cursor + 1] <= time) cursor++;
        int a = cursor;
        if (a == Count - 1 || time <= _times[a]) return Sample(a);
        int b = a + 1;
        float span = _times[b] - _times[a];
        float f = span > 0f ? (time - _times[a]) / span : 0f;
        return new RunPose(
            Vector3.Lerp(_positions[a], _positions[b], f),
            Quaternion.Slerp(_rotations[a], _rotations[b], f),
            float.Lerp(_frontDoor[a], _frontDoor[b], f),
            float.Lerp(_rearDoor[a], _rearDoor[b], f));
    }

    public RunPose Sample(int i) => new(_positions[i], _rotations[i], _frontDoor[i], _rearDoor[i]);
}

/// <summary>Where the bus was and how far open its doors (0 shut, 1 open).</summary>
public readonly record struct RunPose(Vector3 Position, Quaternion Rotation, float FrontDoor, float RearDoor);
