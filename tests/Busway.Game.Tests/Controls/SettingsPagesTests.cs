/*
 * Operates the main menu's display and controls pages by button and key presses, and checks the
 * captions, the store and the values handed to the display. The constructor opens the settings
 * panel on a menu that saves into a temporary folder, with a recording display registered as a
 * service; the tests open a page from there. One test quits and builds a second world on the same
 * folder to prove that settings persist, and the last skips the menu and feeds bad values straight
 * to DisplaySettings.
 */
using Busway.Engine;
using Busway.Game.Controls;
using Busway.Game.Menus;
using Busway.Game.Platform;
using Busway.Game.Scenes.Audio;
using Busway.Game.State;
using Busway.Game.Tests.Menus;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Controls;

/// <summary>The settings' DISPLAY and CONTROLS pages on the main menu, played as a player plays them.</summary>
[Collection(GameStatics.Name)]
public sealed class SettingsPagesTests : IDisposable
{
    /// <summary>
    /// Stands in for a real window: it offers three sizes and keeps every choice it is given, so a
    /// test can look at the last one without anything changing on screen.
    /// </summary>
    private sealed class RecordingDisplay : IDisplay
    {
        public readonly List<DisplayChoice> Applied = [];
        public IReadOnlyList<WindowSize> WindowSizes { get; } = [new(1024, 576), new(1280, 720), new(1920, 1080)];
        public void Apply(DisplayChoice choice) => Applied.Add(choice);
    }

    private readonly string _folder = Directory.CreateTempSubdirectory("busway-pages-").FullName;
    private readonly RecordingDisplay _display = new();
    private readonly MenuScreens _menu;

    public SettingsPagesTests()
    {
        _menu = new MenuScreens("MainMenu", store => store.SetInt(PlayerPrefsHandler.privacyPolicy, 1), folder: _folder,
            services: w => w.Services.Set<IDisplay>(_display));
        _menu.Press("Settings Button");
        _menu.Host.Step();
    }

    public void Dispose()
    {
        // The menu goes first because its host stores its data in this folder; deleting the folder
        // under a running host could fail or see files written again.
        _menu.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private HeadlessHost Host => _menu.Host;
    private string Caption(string button) => _menu.Button(button).Owner.Child("Caption")!.Get<TextWidget>()!.Text;
    private TextWidget Prompt => _menu.Find<ControlsPage>().Prompt!;

    [Fact]
    public void Display_steps_are_stored_applied_at_once_and_the_size_waits_for_windowed_mode()
    {
        _menu.Press(SettingsPages.DisplayButtonName);
        var page = _menu.Find<DisplayPage>();
        Assert.Equal("WINDOWED", page.ModeText!.Text);

        // One step from 1280 x 720 to the next size offered. It has to come before the mode
        // changes, because the size buttons stop being pressable outside windowed mode.
        _menu.Press("Window Size Next");
        Assert.Equal("1920 x 1080", page.SizeText!.Text);
        _menu.Press("Window Mode Next");
        _menu.Press("Frame Cap Previous");
        _menu.Press("VSync Next");
        _menu.Press("Interface Scale Next");

        // Four settings travel together in one choice, so the last entry holds the result of all
        // the earlier presses. The interface scale isn't part of it and is checked on the app,
        // where 110 % becomes 1.1.
        Assert.Equal(new DisplayChoice(WindowMode.Borderless, new WindowSize(1920, 1080), false, 30), _display.Applied[^1]);
        Assert.Equal(("BORDERLESS", "30 FPS", "OFF", "110 %"), (page.ModeText.Text, page.FrameCapText!.Text, page.VSyncText!.Text, page.ScaleText!.Text));
        Assert.Equal(1.1f, Host.World.App.InterfaceScale, 3);
        Assert.False(_menu.Button("Window Size Next").Pressable);
        // Nothing on the page needs confirming: each step has already been saved by the time it is
        // shown.
        Assert.False(Host.World.Store.HasUnsavedChanges);

        // F11 from elsewhere: the page follows.
        DisplaySettings.Of(Host.World).ToggleFullScreen();
        Assert.Equal("WINDOWED", page.ModeText.Text);
        Assert.True(_menu.Button("Window Size Next").Pressable);

        // Escape closes the page and leaves the settings panel open under it.
        Host.Press(Key.Escape);
        Assert.False(page.Owner.Active);
        Assert.True(_menu.Button("Settings Close Button").Owner.ActiveInTree);
    }

    [Fact]
    public void A_key_button_takes_the_next_key_swaps_a_used_one_and_reset_brings_the_defaults_back()
    {
        _menu.Press(SettingsPages.ControlsButtonName);
        var page = _menu.Find<ControlsPage>();
        var keys = ControlBindings.Of(Host.World);

        // The captions count keys from 1 while KeyOf counts slots from 0, so Throttle Key 1 is
        // slot 0 and Brake Key 2 is slot 1.
        _menu.Press("Throttle Key 1");
        Assert.Equal(ControlsPage.WaitingCaption, Caption("Throttle Key 1"));
        Host.Press(Key.I);
        Assert.Equal("I", Caption("Throttle Key 1"));
        Assert.Equal(Key.I, keys.KeyOf(DrivingControls.ThrottleAction, 0));
        Assert.Equal("The throttle is now on I.", Prompt.Text);

        // A key the horn holds swaps over.
        _menu.Press("Brake Key 2");
        Host.Press(Key.H);
        Assert.Equal(Key.H, keys.KeyOf(DrivingControls.BrakeAction, 1));
        Assert.Equal(Key.Down, keys.KeyOf(ControlBindings.HornAction, 0));
        Assert.Equal("The brake is now on H; the horn took DOWN.", Prompt.Text);

        // Enter belongs to the menus; Escape gives up and keeps the old key.
        _menu.Press("Steer Left Key 1");
        // A refused key leaves the button waiting, so the Escape that follows cancels the wait and
        // not the page. With nothing waiting, the Escape at the end of the test closes the page.
        Host.Press(Key.Enter);
        Assert.Contains("belongs to the menus", Prompt.Text);
        Host.Press(Key.Escape);
        Assert.Equal("A", Caption("Steer Left Key 1"));
        Assert.True(page.Owner.Active);

        // The complete set is written, not just the changes: each action with its two slots in a
        // fixed order, and None for an empty slot.
        Assert.Equal("Throttle=I,Up;Brake=S,H;Steer Left=A,Left;Steer Right=D,Right;Handbrake=Space,None;Horn=Down,None;"
            + "Indicate Left=Q,None;Indicate Right=E,None;Hazards=X,None;Driving View=C,None",
            Host.World.Store.GetString(PlayerPrefsHandler.keyBindings));
        Assert.False(Host.World.Store.HasUnsavedChanges);

        _menu.Press(SettingsPages.ResetKeysName);
        Assert.True(keys.IsDefault);
        Assert.Equal("W", Caption("Throttle Key 1"));

        Host.Press(Key.Escape);
        Assert.False(page.Owner.Active);
        Assert.True(_menu.Button("Settings Close Button").Owner.ActiveInTree);
    }

    [Fact]
    public void The_keys_and_the_on_screen_controls_setting_are_kept_for_the_next_run()
    {
        _menu.Press(SettingsPages.ControlsButtonName);
        _menu.Press("Throttle Key 1");
        Host.Press(Key.I);
        _menu.Press(SettingsPages.TouchControlsName);
        Assert.Equal("ON-SCREEN: ALWAYS", Caption(SettingsPages.TouchControlsName));
        // Quitting ends the first run before the folder is read again. The new world shares no
        // objects with it, so the key and the mode can only have come from the saved data.
        Host.Quit();

        var world = new World(new SceneCatalog(), new WorldOptions { DataFolder = _folder, SavedKeyTypes = SavedKeyTypes.All });
        Assert.Equal(Key.I, ControlBindings.Of(world).KeyOf(DrivingControls.ThrottleAction, 0));
        Assert.Equal(TouchControlsMode.Always, TouchControlsSetting.Get(world));
        world.Shutdown();
    }

    [Theory]
    [InlineData(7, 75, 300, 50, WindowMode.Windowed, 60, 150, 1280)]
    [InlineData(2, 144, 85, 1600, WindowMode.FullScreen, 144, 90, 1600)]
    [InlineData(-1, 0, 124, 20000, WindowMode.Windowed, 0, 120, 1280)]
    public void Stored_display_values_out_of_range_fall_back_to_sound_ones(int mode, int cap, int scale, int width,
        WindowMode expectedMode, int expectedCap, int expectedScale, int expectedWidth)
    {
        var world = new World(new SceneCatalog());
        world.Store.SetInt(PlayerPrefsHandler.windowMode, mode);
        world.Store.SetInt(PlayerPrefsHandler.frameCap, cap);
        world.Store.SetInt(PlayerPrefsHandler.interfaceScale, scale);
        world.Store.SetInt(PlayerPrefsHandler.windowWidth, width);
        world.Store.SetInt(PlayerPrefsHandler.windowHeight, 900);
        // Fetched after the values are stored, so the settings read them as they would at the
        // start of a run.
        var settings = DisplaySettings.Of(world);
        Assert.Equal((expectedMode, expectedCap, expectedScale, expectedWidth), (settings.Mode, settings.FrameCap, settings.ScalePercent, settings.Size.Width));
    }
}
