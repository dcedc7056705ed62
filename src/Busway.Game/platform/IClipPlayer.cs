namespace Busway.Game.Platform;

/// <summary>The named-clip audio player as the game uses it.</summary>
public interface IClipPlayer
{
    /// <summary>Replaces the music playing with the named track, looping.</summary>
    void PlayMusic(string clipName);

    /// <summary>Plays one of the named item's clips once; effects may overlap.</summary>
    void PlaySound(string clipName);

    /// <summary>Plays an effect at a share of the effects volume, 0 to 1 (a light knock, a hard one).</summary>
    void PlaySound(string clipName, float volume) => PlaySound(clipName);
}
