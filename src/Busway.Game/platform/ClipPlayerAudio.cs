using Busway.Packages.Audio;

namespace Busway.Game.Platform;

/// <summary>Forwards the game's clip requests to the run's audio player; with none created yet nothing is heard.</summary>
internal sealed class ClipPlayerAudio : IClipPlayer
{
    public static readonly ClipPlayerAudio Instance = new();

    public void PlayMusic(string clipName) => ClipAudioPlayer.Instance?.PlayMusic(clipName);
    public void PlaySound(string clipName) => ClipAudioPlayer.Instance?.PlaySound(clipName);
}
