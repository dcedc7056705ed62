using Busway.Engine;
using Busway.Game.State;
using Busway.Packages.Ads;
using Busway.Packages.Audio;

namespace Busway.Game.Platform;

/// <summary>Creates the run-wide services once: a kept root object carrying the ad service and the audio player.</summary>
public static class RunServices
{
    public const string ObjectName = "Run Services";

    /// <summary>Makes sure this world has its ad service and audio player; safe to call from every scene.</summary>
    public static SceneObject Ensure(World world)
    {
        SaveNotice.Ensure(world);
        foreach (var root in world.KeptRoots)
            if (root.Name == ObjectName && !root.IsDestroyed) return root;

        var obj = new SceneObject(ObjectName);
        obj.Add(new UiLayer { SortOrder = AdService.DefaultLayerSortOrder });
        obj.Add(new AdService());
        obj.Add(new ClipAudioPlayer());
        world.Scenes.Active.Add(obj);
        obj.KeepAcrossScenes();
        return obj;
    }
}
