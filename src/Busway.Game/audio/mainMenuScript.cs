using System.Globalization;
using Busway.Engine;
using Busway.Game.Menus;
using Busway.Game.Platform;
using Busway.Game.State;

namespace Busway.Game.Audio;

/// <summary>
/// The older, simpler main menu of the "ClassicMenu" scene: its own cash balance, menu music and clicks through
/// the sound manager, sound and music switches in a settings panel, two web pages, and two ways out: play (the
/// level selection, loaded in the background behind a fill bar) and trucks. Escape quits the game here.
/// </summary>
public sealed class mainMenuScript : Component
{
    public const int StartingCash = 250;

    public TextWidget? coins;
    public SceneObject? Loading;
    public ImageWidget? fillBar;
    public SceneObject? settingsPanel;
    public ImageWidget? soundImg;
    public ImageWidget? musicImg;
    public Sprite? on;
    public Sprite? off;

    private static readonly string cashPref = PlayerPrefsHandler.cash;
    private static readonly string soundPref = PlayerPrefsHandler.sounds;
    private static readonly string musicPref = PlayerPrefsHandler.music;

    private bool _leaving;

    protected override void OnCreated()
    {
        Time.TimeScale = 1f;
        Loading?.Hide();
        if (!Store.HasKey(cashPref)) Store.SetInt(cashPref, StartingCash);
        ShowCash();
    }

    protected override void OnStart() => SoundManager.PlaySound(NameOfSounds.MainMenu);

    protected override void OnUpdate()
    {
        if (!Input.WentDown(Key.Escape)) return;
        Log("Escape button pressed and game is quit ");
        World.App.Quit();
    }

    /// <summary>Adds to this menu's balance (a rewarded video's payout); a balance never wraps past the largest.</summary>
    public void RewardCoins(int amount)
    {
        Store.SetInt(cashPref, MoneyMath.SaturatingAdd(Store.GetInt(cashPref), amount));
        ShowCash();
    }

    public void play()
    {
        // The overlay is up from the first press; a second press must not start a second load.
        if (_leaving) return;
        _leaving = true;
        SoundManager.PlaySound(NameOfSounds.Button);
        Loading?.Show();
        StartRoutine(LoadLevel(0.1f));
    }

    public void Trucks()
    {
        if (_leaving) return;
        _leaving = true;
        SoundManager.PlaySound(NameOfSounds.Button);
        Loading?.Show();
        World.Scenes.Load("TruckSelection");
    }

    public void ButtonClick() => SoundManager.PlaySound(NameOfSounds.Button);

    public void OpenSettings()
    {
        SoundManager.PlaySound(NameOfSounds.Button);
        settingsPanel?.Show();
        ShowSwitch(soundImg, soundPref);
        ShowSwitch(musicImg, musicPref);
    }

    public void Sounds()
    {
        // The click goes first, at the volume in force before the switch.
        SoundManager.PlaySound(NameOfSounds.Button);
        Flip(soundPref, soundImg);
        if (World.Sounds is { } manager && manager.soundSource is { } channel)
            channel.Volume = Store.GetFloat(soundPref);
    }

    public void Music()
    {
        SoundManager.PlaySound(NameOfSounds.Button);
        Flip(musicPref, musicImg);
        if (World.Sounds is { } manager && manager.musicSource is { } channel)
            channel.Volume = Store.GetFloat(musicPref);
    }

    public void Policy()
    {
        SoundManager.PlaySound(NameOfSounds.Button);
        WebLinks.OpenSetting(World, WebLinks.PrivacyPolicy);
    }

    public void Rate()
    {
        SoundManager.PlaySound(NameOfSounds.Button);
        WebLinks.OpenSetting(World, WebLinks.StorePage);
    }

    public void OnExitConfirm()
    {
        ButtonClick();
        World.App.Quit();
    }

    /// <summary>Waits a quarter of a second and asks for nothing: the menu shows no ad of its own.</summary>
    public void ShowAd() => StartRoutine(Pause(0.25f));

    private static IEnumerator<Wait> Pause(float seconds)
    {
        yield return Wait.For(seconds);
    }

    private IEnumerator<Wait> LoadLevel(float delay)
    {
        yield return Wait.For(delay);
        yield return Wait.For(2f * delay);
        StartRoutine(LoadSceneAsync("LevelSelection"));
    }

    private IEnumerator<Wait> LoadSceneAsync(string sceneName)
    {
        var load = World.Scenes.LoadInBackground(sceneName);
        // The bar shows the load's progress; the scene switches as soon as it is ready, so it is never forced full.
        while (!load.IsDone)
        {
            if (fillBar is not null) fillBar.FillAmount = load.Progress;
            yield return Wait.NextFrame;
        }
    }

    private void Flip(string key, ImageWidget? image)
    {
        bool wasOn = Store.GetFloat(key) == 1f;
        Store.SetFloat(key, wasOn ? 0f : 1f);
        if (image is not null) image.Sprite = wasOn ? off : on;
    }

    private void ShowSwitch(ImageWidget? image, string key)
    {
        if (image is not null) image.Sprite = Store.GetFloat(key) == 1f ? on : off;
    }

    private void ShowCash()
    {
        if (coins is not null) coins.Text = Store.GetInt(cashPref).ToString(CultureInfo.InvariantCulture);
    }
}
