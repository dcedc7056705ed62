namespace Busway.Packages.Ads;

/// <summary>One request made to the ad service, with its placement text and the real time it came in.</summary>
public sealed record AdRequest(AdKind Kind, string Placement, double RealTime);
