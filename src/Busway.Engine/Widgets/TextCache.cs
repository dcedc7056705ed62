namespace Busway.Engine;

/// <summary>
/// Texts made from a few numbers (a speed, a distance, a clock), each kept once made: a readout that changes
/// every few frames stops making garbage once it has shown its values, as a driven route shows the same
/// speeds and distances again and again. Past <see cref="Capacity"/> texts the oldest are simply let go.
/// </summary>
public sealed class TextCache<TKey>(Func<TKey, string> format, int capacity = 4096) where TKey : notnull
{
    private readonly Dictionary<TKey, string> _texts = [];

    public int Capacity { get; } = capacity;

    /// <summary>The text for <paramref name="key"/>, made now if it has not been yet.</summary>
    public string For(TKey key)
    {
        if (_texts.TryGetValue(key, out var text)) return text;
        if (_texts.Count >= Capacity) _texts.Clear();
        text = format(key);
        _texts.Add(key, text);
        return text;
    }
}
