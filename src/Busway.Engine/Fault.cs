namespace Busway.Engine;

/// <summary>
/// An exception the world caught and carried on from (see <see cref="World.Faulted"/>): the component it came from
/// (null for a posted callback or a scene's builder), the phase it was in ("OnUpdate", "routine", "pointer down",
/// "building scene 'GamePlay'"...) and the exception itself. <see cref="Logged"/> is true for the first of its kind,
/// the one that wrote the "Error in ..." line; a fault that repeats every frame is logged once and raised each time.
/// </summary>
public sealed record Fault(Component? Component, string Phase, Exception Exception, bool Logged);
