using Busway.Engine;

namespace Busway.Game.Audio;

/// <summary>
/// Saves the store when the settings panel it sits on closes, so volumes and quality are kept the moment the player
/// is done with them, not at the next scene change (a crash or a killed window in between would lose them).
/// </summary>
public sealed class SettingsKeeper : Component
{
    private bool _shown;

    protected override void OnEnabled() => _shown = true;

    protected override void OnDisabled()
    {
        if (!_shown) return;
        _shown = false;
        if (Owner.World is { } world && world.Store.HasUnsavedChanges) world.Store.Save();
    }
}
