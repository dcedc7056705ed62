using Busway.Engine;

namespace Busway.Game.Autoplay;

/// <summary>Reads the screen the way a player does: which panels are up and which buttons, by their object names,
/// could be pressed right now (shown, pressable and not covered).</summary>
internal static class ScreenReader
{
    public static ButtonWidget? Pressable(World world, string name, string? within = null)
    {
        var buttons = new List<ButtonWidget>();
        world.FindAll(buttons);
        foreach (var b in buttons)
            if (b.Owner.Name == name && (within is null || Under(b.Owner, within)) && world.Ui.IsReachable(b)) return b;
        return null;
    }

    /// <summary>The first object of that name shown anywhere (kept objects first), or null.</summary>
    public static SceneObject? Shown(World world, string name) => ShownAmongKept(world, name) ?? ShownIn(world.SceneRoots, name);

    /// <summary>The same among the objects kept across scenes only (the run's ad screens live there): a cheap look
    /// that can be taken every frame, also in a scene of thousands of objects.</summary>
    public static SceneObject? ShownAmongKept(World world, string name) => ShownIn(world.KeptRoots, name);

    private static SceneObject? ShownIn(IReadOnlyList<SceneObject> roots, string name)
    {
        foreach (var root in roots)
            if (Find(root, name) is { } found) return found;
        return null;
    }

    /// <summary>The names of every button a player could press now, for a message that says what the bot saw.</summary>
    public static string PressableNames(World world)
    {
        var buttons = new List<ButtonWidget>();
        world.FindAll(buttons);
        var names = buttons.Where(world.Ui.IsReachable).Select(b => $"'{b.Owner.Name}'").Distinct().ToList();
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    private static bool Under(SceneObject o, string ancestor)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.Name == ancestor) return true;
        return false;
    }

    private static SceneObject? Find(SceneObject o, string name)
    {
        // Walked down from a root, so an object's own flag says whether it is shown.
        if (!o.Active) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Children)
            if (Find(c, name) is { } hit) return hit;
        return null;
    }
}
