using System.Reflection;
using System.Runtime.CompilerServices;

namespace Busway.Desktop;

/// <summary>
/// Compiles the game's own code on a background thread once the first frame is up, so the first entry into a
/// scene runs compiled code instead of stopping to compile its builders and components one by one.
/// Generic methods and anything that cannot be prepared ahead are simply left to be compiled when first called.
/// </summary>
internal static class CodeWarmup
{
    /// <summary>Starts compiling every method of the assemblies holding <paramref name="types"/>; returns at once.</summary>
    public static Task Start(params Type[] types)
    {
        var assemblies = types.Select(t => t.Assembly).Distinct().ToArray();
        var thread = new TaskCompletionSource();
        var worker = new Thread(() =>
        {
            foreach (var assembly in assemblies) Prepare(assembly);
            thread.SetResult();
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warm-up" };
        worker.Start();
        return thread.Task;
    }

    private static void Prepare(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException) { }
            }
        }
    }
}
