using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// A light of the night: at its object's place, shining along the object's forward within a cone
/// (<see cref="ConeDegrees"/>; 360 lights all round), out to <see cref="Range"/> metres. The host adds the lights
/// near the eye to the scene's lighting while the atmosphere's lights are on (street lamps, a bus's headlights).
/// Running lamps are listed in the world's <see cref="SceneLights"/>.
/// </summary>
public sealed class LampLight : Component
{
    public Rgba Color = new(255, 214, 150);
    public float Range = 14f;

    /// <summary>The cone's full width, degrees; 360 for a lamp lighting all round.</summary>
    public float ConeDegrees = 360f;

    /// <summary>How bright at its centre, 1 about as bright as a dim sun.</summary>
    public float Intensity = 1f;

    public bool IsSpot => ConeDegrees < 359f;

    protected internal override void OnEnabled() => SceneLights.Of(World).Add(this);

    protected internal override void OnDisabled() => SceneLights.Of(World).Remove(this);
}

/// <summary>The running <see cref="LampLight"/>s of a world, for the host to pick the nearest of.</summary>
public sealed class SceneLights
{
    private readonly List<LampLight> _lamps = [];

    public IReadOnlyList<LampLight> Lamps => _lamps;

    internal void Add(LampLight lamp)
    {
        if (!_lamps.Contains(lamp)) _lamps.Add(lamp);
    }

    internal void Remove(LampLight lamp) => _lamps.Remove(lamp);

    public static SceneLights Of(World world) => world.Services.Get<SceneLights>() ?? world.Services.Set(new SceneLights());

    /// <summary>Fills <paramref name="into"/> with up to its length of the lamps nearest <paramref name="eye"/> whose
    /// light can reach within <paramref name="within"/> of it, nearest first; returns how many.</summary>
    public int Nearest(Vector3 eye, float within, Span<LampLight?> into, Span<float> distances)
    {
        int n = 0;
        for (int i = 0; i < _lamps.Count; i++)
        {
            var lamp = _lamps[i];
            float d = Vector3.Distance(lamp.Owner.Position, eye) - lamp.Range;
            if (d > within) continue;
            // Insertion into the short sorted list.
            int at = n < into.Length ? n++ : into.Length;
            while (at > 0 && distances[at - 1] > d)
            {
                if (at < into.Length) { into[at] = into[at - 1]; distances[at] = distances[at - 1]; }
                at--;
            }
            if (at < into.Length) { into[at] = lamp; distances[at] = d; }
        }
        return n;
    }
}
