namespace Busway.Engine;

/// <summary>The three kinds of value the store keeps, one section of prefs.json each.</summary>
public enum SavedValueType
{
    Integer,
    Float,
    Text,
}
