namespace Busway.Packages.Audio;

/// <summary>Where a clip player's music and effect volume factors come from (the game's settings).</summary>
public interface IAudioVolumes
{
    float MusicVolume { get; }
    float SFXVolume { get; }

    /// <summary>Raised after either volume changed, so a running player applies it at once.</summary>
    event Action? VolumesChanged;
}
