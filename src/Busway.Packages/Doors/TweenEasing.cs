namespace Busway.Packages.Doors;

/// <summary>Shape of a tween over its duration.</summary>
public enum TweenEasing { Linear, EaseIn, EaseOut, EaseInOut }
