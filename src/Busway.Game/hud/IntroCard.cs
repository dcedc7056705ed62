using Busway.Engine;

namespace Busway.Game.Hud;

/// <summary>A card that says what a level asks of the player, shown for the first seconds of play, then put away.</summary>
public sealed class IntroCard : Component
{
    /// <summary>Seconds of game time the card stays up (a pause holds it).</summary>
    public float Seconds = 7f;

    private float _shown;

    protected override void OnUpdate()
    {
        _shown += Time.Delta;
        if (_shown >= Seconds) Owner.Hide();
    }

    protected override void ResetAfterClone() => _shown = 0f;
}
