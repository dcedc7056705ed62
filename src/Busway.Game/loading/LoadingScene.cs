using Busway.Engine;

namespace Busway.Game.Loading;

/// <summary>A loading screen that takes a fixed time: bar, percentage and a wheel making one turn, then the next scene.</summary>
public sealed class LoadingScene : Component
{
    public ImageWidget? fillImage;
    public TextWidget? progressText;
    public SceneObject? circularImage;
    public float rotationSpeed = 100f;
    private float fillTime = 3f;
    private float fillSpeed;
    internal float currentFill;
    public string SceneName = "Next Load Scene name";

    protected override void OnStart()
    {
        currentFill = 0f;
        fillSpeed = 1f / fillTime;
        UpdateFill();
    }

    protected override void OnUpdate()
    {
        if (currentFill < 1f)
        {
            currentFill += fillSpeed * Time.Delta;
            UpdateFill();
        }
        else
        {
            // Asked again every frame until the switch happens; the director reports a bad name only once.
            World.Scenes.Load(SceneName);
        }
        circularImage?.Rotation = Rotations.FromEuler(0f, 0f, currentFill * 360f);
    }

    internal void UpdateFill()
    {
        currentFill = Math.Clamp(currentFill, 0f, 1f);
        if (fillImage is not null) fillImage.FillAmount = currentFill;
        if (progressText is not null) progressText.Text = Percent(currentFill) + "%";
    }

    /// <summary>Whole percent, halves to the even neighbour (12.5 shows 12, 37.5 shows 38).</summary>
    internal static int Percent(float fill)
    {
        float p = fill * 100f;
        return (int)Math.Round((double)p, MidpointRounding.ToEven);
    }
}
