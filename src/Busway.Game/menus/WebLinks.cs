using Busway.Engine;
using Busway.Packages.Ads;

namespace Busway.Game.Menus;

/// <summary>
/// The web addresses the menus open. They are settings (the shipped settings file, overridden by one of the
/// same name in the data folder), opened only through the engine's checked web-page service.
/// </summary>
public static class WebLinks
{
    /// <summary>The privacy-policy page; the ad service opens the same address.</summary>
    public const string PrivacyPolicy = AdService.PrivacyPolicySetting;

    /// <summary>This game's page in the store (rate us).</summary>
    public const string StorePage = "links.storePage";

    /// <summary>The maker's listing in the store (more games).</summary>
    public const string MakerListing = "links.makerListing";

    /// <summary>Another game's store page, linked from level selection.</summary>
    public const string OtherGame = "links.otherGame";

    /// <summary>The address set for <paramref name="key"/>, or null.</summary>
    public static string? Get(World world, string key) =>
        world.Options.Settings.TryGetValue(key, out var url) && !string.IsNullOrWhiteSpace(url) ? url : null;

    /// <summary>Opens an address; a missing or unsafe one is refused with one log line.</summary>
    public static void Open(World world, string? url, string what)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            world.Log.Write($"No web address is set for {what}; nothing opened.");
            return;
        }
        world.App.OpenWebPage(url);
    }

    public static void OpenSetting(World world, string key) => Open(world, Get(world, key), key);
}
