/*
 * Keeps the chosen bus as an index in GameConstants.slctdBus, which the next and previous buttons
 * step through the catalogue. Each change, and the menu's start, goes through ShowBus, which
 * refreshes the name and replaces the showroom model. Play stores nothing, as the index is already
 * set.
 */
using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Game.Menus;

/// <summary>
/// A plain main menu until the garage and the full menu arrive: pick a bus to look at and drive, see the
/// balance, go on to the level list, or quit.
/// </summary>
public sealed class QuickMenu : Component
{
    public LoadingHandler? loadingHandler;
    public TextWidget? moneyText;
    public TextWidget? busName;
    public SceneObject? showroom;

    private SceneObject? _shown;

    protected override void OnCreated() => World.ClipPlayer.PlayMusic("BackgroundMusicForMainMenu");

    protected override void OnStart()
    {
        World.Ads.ShowBanner();
        if (moneyText is not null) moneyText.Text = Balance.Read(Store).ToString();
        ShowBus();
    }

    public void NextBus() => Step(1);
    public void PreviousBus() => Step(-1);

    private void Step(int by)
    {
        int n = BusCatalogue.Count;
        // The second modulo wraps negative steps, because C# keeps the sign of the dividend: with
        // 5 buses, stepping back from 0 gives -1, then 4.
        GameConstants.slctdBus = ((GameConstants.slctdBus + by) % n + n) % n;
        ShowBus();
    }

    private void ShowBus()
    {
        int n = BusCatalogue.Count;
        // An index outside the catalogue falls back to the first bus before the lookups below use
        // it.
        if (GameConstants.slctdBus < 0 || GameConstants.slctdBus >= n) GameConstants.slctdBus = 0;
        if (busName is not null) busName.Text = BusCatalogue.Get(GameConstants.slctdBus).Title;
        if (showroom is null) return;
        // The previous model goes first, so buses do not pile up at the showroom's position.
        _shown?.Destroy();
        _shown = World.Spawn(BusCatalogue.BuildModel(GameConstants.slctdBus), showroom.Position, showroom.Rotation, showroom);
    }

    public void Play()
    {
        World.ClipPlayer.PlaySound("ButtonClick");
        if (loadingHandler is null) World.Scenes.Load(nameof(AllScenes.LevelSelection));
        else loadingHandler.LoadScene(AllScenes.LevelSelection);
    }

    public void TestTrack() => World.Scenes.Load("TestTrack");

    public void Quit()
    {
        World.App.Quit();
        Log("Game Close" + World.App.Platform);
    }
}
