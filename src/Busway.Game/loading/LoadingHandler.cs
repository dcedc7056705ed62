using Busway.Engine;

namespace Busway.Game.Loading;

/// <summary>
/// Leaves the scene behind a loading panel. The bar fills on a fixed schedule of scaled time, not on the real
/// load: the new scene takes over as soon as it is ready, full bar or not.
/// </summary>
public sealed class LoadingHandler : Component
{
    public SceneObject? LoadingPanel;
    public ImageWidget? loadingImg;
    public float loadDuration = 5f;

    protected override void OnStart()
    {
        if (LoadingPanel is null) Log($"{this}: no LoadingPanel set; loads will run without a panel.");
        else LoadingPanel.Hide();
    }

    public void LoadScene(AllScenes sceneName) => StartRoutine(LoadRoutine(sceneName));

    private IEnumerator<Wait> LoadRoutine(AllScenes scene)
    {
        SetFill(0f);
        LoadingPanel?.Show();
        // Real time, so the panel is seen even when the caller left the game paused.
        yield return Wait.ForReal(1f);

        var load = World.Scenes.LoadInBackground(scene.ToString());
        float progress = 0f;
        while (true)
        {
            progress = Advance(progress, Time.Delta, loadDuration);
            SetFill(progress);
            yield return Wait.NextFrame;
            if (progress >= 1f)
            {
                // Never held back, so this changes nothing; a full bar just stops waiting.
                load.AllowActivation = true;
                yield break;
            }
        }
    }

    /// <summary>One frame's worth of bar; a duration of zero or less fills it at once.</summary>
    internal static float Advance(float progress, float delta, float duration)
    {
        if (!(duration > 0f)) return 1f;
        float next = progress + delta / duration;
        return float.IsNaN(next) ? progress : Math.Clamp(next, 0f, 1f);
    }

    private void SetFill(float amount)
    {
        if (loadingImg is not null) loadingImg.FillAmount = amount;
    }
}
