using Busway.Engine;
using Busway.Game.Audio;
using Busway.Game.Controls;
using Busway.Game.Mastery;
using Busway.Game.Menus;
using Busway.Game.State;
using Busway.Packages.Ads;
using Busway.Packages.Audio;

namespace Busway.Game.Platform;

/// <summary>
/// Creates the run-wide services once per world: a kept root object carrying the ad service and the audio player,
/// registered with the world as the game's <see cref="IAdvertising"/> and <see cref="IClipPlayer"/>. The game's
/// scene catalogue runs it before every scene, so a run started in any scene has them.
/// </summary>
public static class RunServices
{
    public const string ObjectName = "Run Services";

    /// <summary>For <see cref="SceneCatalog.EveryScene"/>.</summary>
    public static void Prepare(Scene scene) => Ensure(scene.World);

    /// <summary>Makes sure this world has its ad service and audio player; safe to call from every scene.</summary>
    public static SceneObject Ensure(World world)
    {
        SaveNotice.Ensure(world);
        LevelRecords.Of(world);
        foreach (var root in world.KeptRoots)
            if (root.Name == ObjectName && !root.IsDestroyed) return root;

        // A stand-in a test registered before the first scene keeps its place.
        world.Services.SetIfMissing<IAdvertising>(new AdServiceAdvertising(world));
        world.Services.SetIfMissing<IClipPlayer>(new ClipPlayerAudio(world));

        var obj = new SceneObject(ObjectName);
        obj.Add(new UiLayer { SortOrder = AdService.DefaultLayerSortOrder });
        obj.Add(new AdService());
        // The shipped settings, read once a run: the player's volumes and the settings panels share them.
        var settings = world.Services.Set(GameSettings.Load(world.Store, world.Log));
        obj.Add(new ClipAudioPlayer { Volumes = settings });
        obj.Add(new DeviceWatch());
        // The player's last master volume and quality hold from the first frame, not from the first settings panel.
        SettingPannel.ApplySaved(world);
        // So is the bus chosen last, if the player still owns it.
        ChosenBus.Recall(world);
        DisplaySettings.Of(world).Apply();
        ControlBindings.Of(world);
        world.Scenes.Active.Add(obj);
        obj.KeepAcrossScenes();
        return obj;
    }
}
