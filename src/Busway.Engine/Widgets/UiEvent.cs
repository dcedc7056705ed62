/*
 * Connects widget events to component methods found by name through reflection, so a binding is
 * plain data: a target, a name and perhaps an argument. Firing walks the bindings first, then the
 * code listeners, which receive no value. Each binding resolves its method, converts the argument
 * to the parameter's type and invokes it. A failure in one handler is reported and the rest still
 * run.
 */
using System.Reflection;

namespace Busway.Engine;

/// <summary>
/// One operation bound to a widget event: a component's operation by name, optionally with a fixed argument
/// (a number, a text, an enum value or an object). Copied with templates, so the target can be re-pointed.
/// </summary>
[Serializable]
public sealed class UiBinding
{
    public Component? Target;
    public string Operation = "";
    public object? Argument;
    /// <summary>
    /// Kept apart from Argument so that a fixed null still counts as an argument and wins over the
    /// fired value.
    /// </summary>
    public bool HasArgument;

    [NonSerialized] private MethodInfo? _method;
    [NonSerialized] private Type? _resolvedFor;

    internal MethodInfo? Resolve(int dynamicArgs)
    {
        if (Target is null) return null;
        var t = Target.GetType();
        // The search reruns only when the target's type changes; a miss is remembered too, as a
        // null method.
        if (_resolvedFor == t) return _method;
        _resolvedFor = t;
        int want = HasArgument || dynamicArgs > 0 ? 1 : 0;
        _method = null;
        // Matches name and parameter count only, so the first such overload wins and a wrong
        // parameter type shows up later, in Convert.
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == Operation && m.GetParameters().Length == want) { _method = m; break; }
        return _method;
    }
}

/// <summary>A list of bound operations (and code listeners) fired by a widget, in the order bound.</summary>
[Serializable]
public sealed class UiEvent
{
    public List<UiBinding> Bindings = [];

    [NonSerialized] private List<Action>? _listeners;

    public bool IsEmpty => Bindings.Count == 0 && (_listeners is null || _listeners.Count == 0);

    public UiEvent Bind(Component target, string operation)
    {
        Bindings.Add(new UiBinding { Target = target, Operation = operation });
        return this;
    }

    public UiEvent Bind(Component target, string operation, object? argument)
    {
        Bindings.Add(new UiBinding { Target = target, Operation = operation, Argument = argument, HasArgument = true });
        return this;
    }

    public void AddListener(Action listener) => (_listeners ??= []).Add(listener);

    /// <summary>
    /// Removes one registration by delegate equality; a listener added twice still runs once per
    /// fire.
    /// </summary>
    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    /// <summary>Runs every binding; <paramref name="value"/> reaches operations that take one argument and have none fixed.</summary>
    public void Fire(GameLog log, float? value = null) => Fire(log, value, null);

    /// <summary>Fires for a widget: a handler that throws is logged once, under the widget's name.</summary>
    internal void Fire(Component source, float? value = null) => Fire(source.World.Log, value, source);

    private void Fire(GameLog log, float? value, Component? source)
    {
        // Walks a copy, so a handler may change the bindings; the change counts from the next
        // fire.
        foreach (var b in Bindings.ToArray())
        {
            var target = b.Target;
            if (target is null || !target.IsAlive)
            {
                log.Write($"Event binding '{b.Operation}' skipped: its target is gone.");
                continue;
            }
            var m = b.Resolve(value.HasValue ? 1 : 0);
            if (m is null)
            {
                log.Write($"Event binding ignored: {target} has no operation '{b.Operation}' taking {(b.HasArgument || value.HasValue ? "one argument" : "no arguments")}.");
                continue;
            }
            try
            {
                object?[]? args = null;
                if (m.GetParameters().Length == 1)
                    args = [Convert(b.HasArgument ? b.Argument : value, m.GetParameters()[0].ParameterType)];
                m.Invoke(target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Invoke wraps what the handler threw, so the inner exception is the one reported.
                Fault(log, source, target as Component ?? source, b.Operation, $"{target}.{b.Operation}", e.InnerException);
            }
            catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException or OverflowException)
            {
                // Handler exceptions arrive wrapped, so these types come from converting or
                // passing the argument.
                log.Write($"Event binding {target}.{b.Operation} has an argument of the wrong kind: {e.Message}");
            }
        }
        // Read after the bindings ran, so a listener one of them added runs in this same fire.
        if (_listeners is null) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Fault(log, source, source, "event listener", source is null ? "event listener" : $"{source} event listener", e); }
        }
    }

    private static void Fault(GameLog log, Component? source, Component? culprit, string phase, string where, Exception e)
    {
        // Without a source in a world there is no fault record, and each failure writes its own
        // line.
        if (source?.OwnerOrNull?.World is { } world) world.ReportFault(culprit, phase, where, e);
        else log.Write($"Error in {where}: {e.GetType().Name}: {e.Message}");
    }

    private static object? Convert(object? arg, Type to)
    {
        // A null becomes the default of a value type, such as 0 for an int.
        if (arg is null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(arg)) return arg;
        // ChangeType cannot produce enums, so a fired 2f becomes 2, then the member with that
        // value.
        if (to.IsEnum) return Enum.ToObject(to, System.Convert.ToInt32(arg, System.Globalization.CultureInfo.InvariantCulture));
        return System.Convert.ChangeType(arg, to, System.Globalization.CultureInfo.InvariantCulture);
    }
}
