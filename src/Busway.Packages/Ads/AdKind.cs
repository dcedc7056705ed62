namespace Busway.Packages.Ads;

/// <summary>What an ad request asked for.</summary>
public enum AdKind { Banner, MediumRectangle, HideMediumRectangle, Interstitial, Rewarded, PrivacyPolicy }
