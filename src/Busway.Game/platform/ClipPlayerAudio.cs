using Busway.Engine;
using Busway.Packages.Audio;

namespace Busway.Game.Platform;

/// <summary>Forwards the game's clip requests to its world's audio player; while the world has none nothing is heard.</summary>
internal sealed class ClipPlayerAudio(World world) : IClipPlayer
{
    private ClipAudioPlayer? Player => world.Services.Get<ClipAudioPlayer>();

    public void PlayMusic(string clipName) => Player?.PlayMusic(clipName);
    public void PlaySound(string clipName) => Player?.PlaySound(clipName);
    public void PlaySound(string clipName, float volume) => Player?.PlaySound(clipName, volume);
}
