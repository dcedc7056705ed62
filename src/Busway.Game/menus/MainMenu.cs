/*
 * Switches between two views, main panel and garage, each with its own camera, and keeps the
 * garage's state in step with the stored balance and bus ownership. OpenGarage, the two arrows and
 * a completed purchase all end in SelectBus, which shows one bus, restarts the bars and decides
 * between the buy and select buttons. The static busIndex carries the bus on show and is also read
 * by GarageFraming and GarageChoice. BuyTruck charges the wallet before it stores ownership.
 * OnBusSelect copies busIndex into GameConstants.slctdBus and leaves for the level selection.
 */
using System.Globalization;
using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.Platform;
using Busway.Game.State;

namespace Busway.Game.Menus;

/// <summary>
/// The main menu scene's one controller: the main panel (music, balance, panels, free coins, links, exit) and
/// the garage (browse the fleet one bus at a time, watch the four bars fill, buy or choose a bus).
/// </summary>
public sealed class MainMenu : Component
{
    public const string RewardPlacement = "WATCH AD GET 500 COINS";
    public const float SpecFillSeconds = 4f;

    public LoadingHandler? loadingHandler;
    public SceneObject? Main;
    public SceneObject? Garage;
    /// <summary>
    /// The order matters: a position here becomes GameConstants.slctdBus, which ChosenBus looks up
    /// in BusCatalogue, and GarageFraming uses it for its distances and heights. Empty places are
    /// skipped.
    /// </summary>
    public SceneObject[] Buses = [];
    public static int busIndex;
    public ButtonWidget? preVehicle;
    public ButtonWidget? nextVehicle;
    public SceneObject? MainMenuCamera;
    public SceneObject? GarageCamera;
    public SceneObject? camInitPos;
    public SliderWidget? handlingFill;
    public SliderWidget? brakesFill;
    public SliderWidget? powerFill;
    public SliderWidget? maxSpeedFill;
    public VehicleSpecs? specs;
    /// <summary>
    /// The running fill, kept so that SelectBus can stop it before starting another. It is not
    /// cleared when a fill runs to its end.
    /// </summary>
    public Routine? fillSpecs;
    public ButtonWidget? selectBtn;
    public ButtonWidget? buyBtn;
    public TextWidget? priceText;
    /// <summary>
    /// True means unlocked: SelectBus copies the detail's unlock flag here, and a bus without a
    /// detail counts as true.
    /// </summary>
    public bool vehLockStatus;
    public string vehName = "";
    public int vehPrice;
    public TextWidget? currency;
    /// <summary>
    /// A copy of the stored balance for display. The store decides, so purchases read it again
    /// first.
    /// </summary>
    public int currentCash;
    public SceneObject? rewardPnl;
    public SceneObject? SettingPanel;
    public SceneObject? PrivacyPolicyPanel;
    public SceneObject? ExitPanel;
    public int playerCoins;
    public SceneObject? RewardPanel;

    /// <summary>Shows the name of the bus on show (its object's name).</summary>
    public TextWidget? busTitle;

    // ---------------- main-menu side ----------------

    protected override void OnCreated() => World.ClipPlayer.PlayMusic("BackgroundMusicForMainMenu");

    protected override void OnStart()
    {
        OpenMenu();
        World.Ads.ShowBanner();
        currentCash = Balance.Read(Store);
        ShowCash(currency, currentCash);
        Log("Coins loaded in main menu: " + currentCash.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A static outlives the scene, so without this the next menu would open its garage on the bus
    /// browsed last. The choice itself is not lost, as OnBusSelect has copied it to
    /// GameConstants.slctdBus.
    /// </summary>
    protected override void OnDisabled() => busIndex = 0;

    public void OpenMenu()
    {
        Main?.Show();
        MainMenuCamera?.Show();
        Garage?.Hide();
        GarageCamera?.Hide();
    }

    public void UpdateCash()
    {
        currentCash = Balance.Read(Store, currentCash);
        ShowCash(currency, currentCash);
    }

    public void PlayButtonClickSound() => World.ClipPlayer.PlaySound("ButtonClick");

    public void FreeCash_RewradVideo() => RequestCoins(hidePanel: false);

    public void Button_WatchReward() => RequestCoins(hidePanel: true);

    /// <summary>The reward may come after this screen is gone: it still pays into the store it was asked from,
    /// and touches only what is still there.</summary>
    private void RequestCoins(bool hidePanel)
    {
        var store = Store;
        var text = currency;
        var panel = hidePanel ? RewardPanel : null;
        World.Ads.ShowRewarded(() =>
        {
            int cash = Balance.Add(store, Balance.VideoBonus);
            // Only a field of this object is written, so this needs no check that the screen still
            // exists, unlike the text and the panel.
            currentCash = cash;
            ShowCash(text, cash);
            if (panel is { IsDestroyed: false }) panel.Hide();
        }, RewardPlacement);
    }

    public void RewardCoins(int rewardAmount)
    {
        if (World.Wallet is not { } wallet)
        {
            Log("Main menu: no wallet in this run; the coins were not added.");
            return;
        }
        // The wallet makes the change and the store is then read back, so the screen shows what
        // was really saved and not a sum made here.
        wallet.AddMoney(rewardAmount);
        currentCash = Balance.Read(Store);
        ShowCash(currency, currentCash);
    }

    public void OpenPanel(SceneObject panelToOpen)
    {
        panelToOpen.Show();
        Log("Open Panel " + panelToOpen);
    }

    public void BackButton(SceneObject parent)
    {
        parent.Hide();
        Log("Close Panel " + parent);
    }

    public void onClickSettings() => SettingPanel?.Show();

    public void Exit()
    {
        World.App.Quit();
        Log("Game Close" + World.App.Platform);
    }

    public void PrivacyPolicy()
    {
        WebLinks.OpenSetting(World, WebLinks.PrivacyPolicy);
        Log("Privacy Policy Clicked");
    }

    public void RateUs()
    {
        WebLinks.OpenSetting(World, WebLinks.StorePage);
        Log("RateUs Clicked");
    }

    public void MoreGames()
    {
        WebLinks.OpenSetting(World, WebLinks.MakerListing);
        Log("More Games Clicked");
    }

    private static void ShowCash(TextWidget? text, int cash)
    {
        if (text is { IsAlive: true }) text.Text = cash.ToString(CultureInfo.InvariantCulture);
    }

    // ---------------- garage side ----------------

    public void OpenGarage()
    {
        Main?.Hide();
        MainMenuCamera?.Hide();
        Garage?.Show();
        GarageCamera?.Show();
        SelectBus(busIndex);
    }

    /// <summary>
    /// Shows the bus at the index and hides the others. An index that matches no bus leaves
    /// busIndex, the bars and the buy and select buttons as they were. Arrows are set here for the
    /// first bus only; for other buses the caller sets them beforehand.
    /// </summary>
    public void SelectBus(int index)
    {
        if (index == 0)
        {
            SetPressable(nextVehicle, true);
            SetPressable(preVehicle, false);
        }
        for (int i = 0; i < Buses.Length; i++)
        {
            var bus = Buses[i];
            if (bus is null) continue;
            if (i == index)
            {
                bus.Show();
                // Two fills running together would pull the same bars towards different targets.
                StopRoutine(fillSpecs);
                fillSpecs = null;
                specs = bus.Get<VehicleSpecs>();
                if (specs is not null)
                    fillSpecs = StartRoutine(FillSpecs(specs.handling, specs.brakes, specs.power, specs.maxSpeed, SpecFillSeconds));
                else Log($"Garage: {bus} has no VehicleSpecs; its bars stay as they are.");
                busIndex = index;
                var detail = bus.Get<VehicleLockingDetail>();
                vehLockStatus = detail?.unlock ?? true;
                vehPrice = detail?.vehPrice ?? 0;
                // Both conditions are needed: a bus with price 0 can be selected even if its
                // unlock flag is false, the same rule ChosenBus.Owned applies to free buses.
                if (vehPrice != 0 && !vehLockStatus)
                {
                    buyBtn?.Owner.Show();
                    if (priceText is not null) priceText.Text = vehPrice.ToString(CultureInfo.InvariantCulture);
                    selectBtn?.Owner.Hide();
                }
                else
                {
                    buyBtn?.Owner.Hide();
                    selectBtn?.Owner.Show();
                }
                if (busTitle is not null) busTitle.Text = bus.Name;
            }
            else bus.Hide();
            // Done for hidden buses too, so that none keeps speed or spin from an earlier showing.
            if (bus.Get<PhysicsBody>() is { } body)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
            }
        }
    }

    /// <summary>
    /// Moves the bars from wherever they stand, so stepping to another bus does not drop them to
    /// zero first. A duration of zero or less changes nothing.
    /// </summary>
    private IEnumerator<Wait> FillSpecs(float handling, float brakes, float power, float maxSpeed, float duration)
    {
        float timer = 0f;
        while (timer < duration)
        {
            // Time is added before the bars move, so the last pass has t clamped to 1 and reaches
            // the targets.
            timer += Time.Delta;
            float t = Math.Clamp(timer / duration, 0f, 1f);
            Ease(handlingFill, handling, t);
            Ease(brakesFill, brakes, t);
            Ease(powerFill, power, t);
            Ease(maxSpeedFill, maxSpeed, t);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Covers the share t of the gap still left, not of the whole way. From 0 to a target of 100, t
    /// = 0.125 gives 12.5, then t = 0.25 gives 12.5 + 0.25 × 87.5 = 34.375, so the bar runs ahead
    /// of a straight line.
    /// </summary>
    private static void Ease(SliderWidget? bar, float target, float t)
    {
        if (bar is null) return;
        float v = bar.Value;
        // The last step lands on the target itself, not on a rounding of it.
        bar.Value = t >= 1f ? target : v + t * (target - v);
    }

    /// <summary>
    /// Expects a bus after the current one, as the index is neither wrapped nor clamped here. With
    /// four buses, the next arrow goes off on reaching index 3.
    /// </summary>
    public void NextVehicle()
    {
        busIndex += 1;
        SetPressable(nextVehicle, busIndex != Buses.Length - 1);
        SetPressable(preVehicle, true);
        SelectBus(busIndex);
    }

    public void PreVehicle()
    {
        busIndex -= 1;
        if (busIndex >= 0)
        {
            SetPressable(nextVehicle, true);
            // Also switched on when the step lands on index 0; SelectBus then turns it off, so
            // that call must stay last.
            SetPressable(preVehicle, true);
        }
        else
        {
            // Below the first bus: the last bus, where only previous can go on.
            busIndex = Buses.Length - 1;
            SetPressable(nextVehicle, false);
            SetPressable(preVehicle, busIndex > 0);
        }
        SelectBus(busIndex);
    }

    public void BuyTruck()
    {
        if (busIndex < 0 || busIndex >= Buses.Length || Buses[busIndex]?.Get<VehicleLockingDetail>() is not { } detail)
        {
            Log($"Garage: no bus {busIndex} to buy.");
            return;
        }
        vehName = detail.vehName;
        vehPrice = detail.vehPrice;
        if (World.Wallet is not { } wallet)
        {
            Log($"Garage: no wallet in this run; {vehName} was not bought.");
            return;
        }
        // The stored balance, not the one on screen: a reward or a level may have changed it since.
        currentCash = Balance.Read(Store);
        ShowCash(currency, currentCash);
        // A balance equal to the price is enough.
        if (currentCash < vehPrice)
        {
            rewardPnl?.Show();
            return;
        }
        wallet.SubtractMoney(vehPrice);
        int after = Balance.Read(Store);
        // Ownership is granted only if the stored balance fell by exactly the price: with 1500 and
        // a price of 1000, 500 must remain. If it still reads 1500, the difference is 0 and the
        // purchase stops. The subtraction is done in long so that it cannot overflow.
        if ((long)currentCash - after != vehPrice)
        {
            Log($"Garage: the wallet did not take {vehPrice} for {vehName}; it was not bought.");
            return;
        }
        // ChosenBus.Owned parses this text, stored under the bus's name, in later runs.
        Store.SetString(vehName, "true");
        // Must come before SelectBus, which reads the flag to swap the buy button for select.
        detail.unlock = true;
        SelectBus(busIndex);
        currentCash = after;
        ShowCash(currency, currentCash);
    }

    public void OnBusSelect()
    {
        DisableAllBuses();
        // Copied before the scene change, since disabling this component sets busIndex back to 0.
        // GarageChoice.Remember, bound after this method, reads the copied value.
        GameConstants.slctdBus = busIndex;
        if (loadingHandler is not null) loadingHandler.LoadScene(AllScenes.LevelSelection);
        else World.Scenes.Load(nameof(AllScenes.LevelSelection));
    }

    public void DisableAllBuses()
    {
        foreach (var bus in Buses) bus?.Hide();
    }

    /// <summary>
    /// Only stores the flag; the unlock details and the buttons on show are not refreshed here.
    /// </summary>
    public void UnlockAllBuses() => Store.SetInt(PlayerPrefsHandler.unlockTrucks, 1);

    private static void SetPressable(ButtonWidget? button, bool pressable)
    {
        if (button is not null) button.Pressable = pressable;
    }
}
