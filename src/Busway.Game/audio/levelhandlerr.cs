using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Audio;

/// <summary>Starts the level-complete music when the object carrying it first starts (put it on the complete panel).</summary>
#pragma warning disable CS8981 // the lower-case name is the one the scenes are authored with
public sealed class levelhandlerr : Component
{
    protected override void OnStart() => World.ClipPlayer.PlayMusic("levelComplete");
}
#pragma warning restore CS8981
