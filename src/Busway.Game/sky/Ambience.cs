using Busway.Engine;
using Busway.Game.Platform;
using Busway.Packages.Audio;
using Busway.Packages.Vehicle;

namespace Busway.Game.Sky;

/// <summary>
/// The sound round the bus that is nobody's in particular: the city's distant hum, and the rain while it rains,
/// louder from the driver's seat, where it drums on the roof and the glass. Both follow the effects volume.
/// </summary>
public sealed class Ambience : Component
{
    public bool CityHum = true;
    public float HumVolume = 0.18f, RainVolume = 0.3f, RainInCockpit = 0.45f;

    private Voice? _hum, _rain;

    public Voice? Hum => _hum;
    public Voice? RainVoice => _rain;

    protected override void OnEnabled()
    {
        if (CityHum && ClipSynth.Get(ClipNames.CityHum) is { } hum) _hum = World.Audio.Play(hum, 0f, loop: true);
        if (ClipSynth.Get(ClipNames.Rain) is { } rain) _rain = World.Audio.Play(rain, 0f, loop: true);
    }

    protected override void OnDisabled()
    {
        _hum?.Stop();
        _rain?.Stop();
        _hum = _rain = null;
    }

    protected override void OnUpdate()
    {
        float effects = World.Settings.SFXVolume;
        if (_hum is not null) _hum.Volume = effects * HumVolume;
        if (_rain is null) return;
        bool raining = Atmosphere.Of(World) is { Weather: Weather.Rain };
        bool inside = World.ActiveCamera?.Owner.Get<CockpitCamera>() is not null;
        _rain.Volume = raining ? effects * (inside ? RainInCockpit : RainVolume) : 0f;
    }

    protected override void ResetAfterClone() => _hum = _rain = null;
}
