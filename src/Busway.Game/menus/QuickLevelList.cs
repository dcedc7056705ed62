/*
 * Stores the chosen level number in GameConstants, under a separate field for each mode, and then
 * opens that mode's scene. The number is written before the load starts and is not range-checked
 * here.
 */
using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.Platform;
using Busway.Game.State;

namespace Busway.Game.Menus;

/// <summary>A plain list of both modes' levels until the full level selection arrives.</summary>
public sealed class QuickLevelList : Component
{
    public LoadingHandler? loadingHandler;
    public TextWidget? moneyText;

    protected override void OnStart()
    {
        World.Ads.ShowBanner();
        if (moneyText is not null) moneyText.Text = Balance.Read(Store).ToString();
    }

    public void CareerLevels(int lvlNo)
    {
        GameConstants.slctdLvl = lvlNo;
        Open(AllScenes.GamePlay);
    }

    public void ParkingLevels(int lvlNo)
    {
        GameConstants.parkingLevel = lvlNo;
        Open(AllScenes.ParkingMode);
    }

    public void Back() => Open(AllScenes.MainMenu);

    /// <summary>
    /// Without a loading handler the enum member's name itself serves as the scene name, so
    /// renaming a member of AllScenes changes which scene is requested.
    /// </summary>
    private void Open(AllScenes scene)
    {
        World.ClipPlayer.PlaySound("ButtonClick");
        if (loadingHandler is null) World.Scenes.Load(scene.ToString());
        else loadingHandler.LoadScene(scene);
    }
}
