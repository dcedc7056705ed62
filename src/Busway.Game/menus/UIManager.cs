using Busway.Engine;

namespace Busway.Game.Menus;

/// <summary>Marks a screen's interface root; it has no behaviour of its own.</summary>
public sealed class UIManager : Component
{
}
