using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.State;

namespace Busway.Game.Audio;

/// <summary>
/// The settings panel: master volume, graphics quality (low, medium, high) and the music and effect volumes of
/// the clip player. Each time the panel is shown it applies the saved master volume and quality and marks the
/// chosen quality button. The saved values are also applied once when the game starts (<see cref="ApplySaved"/>),
/// so a restart sounds and looks as the player left it before any panel is opened.
/// </summary>
public sealed class SettingPannel : Component
{
    public static readonly string CurrentVolumeKey = PlayerPrefsHandler.currentVolume;
    public static readonly string CurrentQualityKey = PlayerPrefsHandler.currentQualitySettings;
    public const int Low = 0, Medium = 1, High = 2;

    public SliderWidget? volumeSlider;
    public Sprite? NormalSprite;
    public Sprite? SelectedSprite;

    /// <summary>Images of the low, medium and high buttons, in that order.</summary>
    public List<ImageWidget> buttonsImages = [];

    /// <summary>Sliders of the clip player's music and effect volumes, bound to <see cref="GameSettings"/>.</summary>
    public SliderWidget? musicVolumeSlider;
    public SliderWidget? sfxVolumeSlider;

    private bool _reportedButtons;

    /// <summary>The saved master volume, 1 until the player moves the slider.</summary>
    public float CurrentVolume
    {
        get => Store.GetFloat(CurrentVolumeKey, 1f);
        set => Store.SetFloat(CurrentVolumeKey, value);
    }

    /// <summary>The saved quality, 0 low, 1 medium, 2 high (high until the player picks one).</summary>
    public int CurrentQualitySettings
    {
        get => Store.GetInt(CurrentQualityKey, High);
        set => Store.SetInt(CurrentQualityKey, value);
    }

    protected override void OnEnabled()
    {
        if (volumeSlider is not null) volumeSlider.Value = CurrentVolume;
        World.Audio.MasterVolume = CurrentVolume;
        switch (CurrentQualitySettings)
        {
            case Low: SetLow(); break;
            case Medium: SetMedium(); break;
            default: SetHigh(); break;
        }
        UpdateSprites(CurrentQualitySettings);

        // Shown quietly: a first look at the panel must not store the resource's volumes as the player's choice.
        var settings = World.Settings;
        musicVolumeSlider?.SetValueQuietly(settings.MusicVolume);
        sfxVolumeSlider?.SetValueQuietly(settings.SFXVolume);
    }

    public void SetLow() => SetQuality(Low);
    public void SetMedium() => SetQuality(Medium);
    public void SetHigh() => SetQuality(High);

    private void SetQuality(int q)
    {
        CurrentQualitySettings = q;
        World.App.QualityLevel = q;
        UpdateSprites(q);
    }

    /// <summary>Bound to the master-volume slider.</summary>
    public void ChangeVolume()
    {
        if (volumeSlider is null) return;
        CurrentVolume = volumeSlider.Value;
        World.Audio.MasterVolume = CurrentVolume;
    }

    /// <summary>Bound to the music slider; the music playing changes at once.</summary>
    public void ChangeMusicVolume()
    {
        if (musicVolumeSlider is not null) World.Settings.MusicVolume = musicVolumeSlider.Value;
    }

    /// <summary>Bound to the effect slider; the next effect plays at the new volume.</summary>
    public void ChangeSFXVolume()
    {
        if (sfxVolumeSlider is not null) World.Settings.SFXVolume = sfxVolumeSlider.Value;
    }

    /// <summary>Shows the panel (the button that opens it); showing applies the saved settings.</summary>
    public void Open() => Owner.Show();

    /// <summary>Hides the panel (its close button).</summary>
    public void Close() => Owner.Hide();

    /// <summary>The click of the panel's buttons.</summary>
    public void PlayClick() => World.ClipPlayer.PlaySound("ButtonClick");

    private void UpdateSprites(int qualityNumber)
    {
        if (buttonsImages.Count < 3 && !_reportedButtons)
        {
            _reportedButtons = true;
            Log($"{this}: {buttonsImages.Count} quality button images set, 3 expected; the missing ones are not marked.");
        }
        for (int i = 0; i < 3 && i < buttonsImages.Count; i++)
        {
            var image = buttonsImages[i];
            if (image is not null) image.Sprite = i == qualityNumber ? SelectedSprite : NormalSprite;
        }
    }

    /// <summary>Applies the saved master volume and quality, as showing the panel would, without writing anything.</summary>
    public static void ApplySaved(World world)
    {
        world.Audio.MasterVolume = world.Store.GetFloat(CurrentVolumeKey, 1f);
        int q = world.Store.GetInt(CurrentQualityKey, High);
        world.App.QualityLevel = q is Low or Medium ? q : High;
    }
}
