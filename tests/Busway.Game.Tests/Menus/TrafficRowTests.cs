/*
 * Follows the traffic density from the settings buttons through the store and its file to the
 * Traffic component of the GamePlay scene. Tests that need a file on disk hand their temporary
 * folder to MenuScreens, and a preferences file written there beforehand is what the store starts
 * from. Looks reads the sprites of the row's buttons and Marked builds the expected ones in the
 * same enum order, so the two arrays compare directly.
 */
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes.Audio;
using Busway.Game.State;
using Busway.Game.Traffic;

namespace Busway.Game.Tests.Menus;

/// <summary>
/// The settings' TRAFFIC row: pressed by pointer or reached by the arrows and Enter, it stores the density, marks
/// it, and the next level's streets have it; a stored value that is no density reads as normal with one log line and
/// stays stored until the player chooses; a text where the number belongs is dropped by the store and kept aside.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class TrafficRowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each case gets an empty folder and no
    /// stored density carries over.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("busway-traffic-row-");

    /// <summary>
    /// Runs after the test method has ended and its MenuScreens is disposed. It also clears
    /// GameManager.Instance, which MenuScreens does not reset.
    /// </summary>
    public void Dispose()
    {
        GameManager.Instance = null;
        _folder.Delete(recursive: true);
    }

    private static string[] Looks(MenuScreens m) =>
        [.. Enum.GetValues<TrafficDensity>().Select(d => m.Button(SettingsScreen.TrafficButtonName(d)).Sprite!.Name)];

    /// <summary>
    /// Exactly the chosen density's slot reads as selected.
    /// </summary>
    private static string[] Marked(TrafficDensity chosen) =>
        [.. Enum.GetValues<TrafficDensity>().Select(d => d == chosen ? "Quality Selected" : "Quality Normal")];

    [Theory]
    [InlineData(TrafficDensity.Off)]
    [InlineData(TrafficDensity.Low)]
    [InlineData(TrafficDensity.Normal)]
    [InlineData(TrafficDensity.High)]
    public void A_press_stores_and_marks_the_density_and_the_next_level_has_it(TrafficDensity density)
    {
        using var m = new MenuScreens("MainMenu", folder: _folder.FullName);
        m.Press("Settings Button");
        Assert.Equal(Marked(TrafficDensity.Normal), Looks(m));
        // Showing normal as the default must not store it, so the key is still absent until a
        // press.
        Assert.False(m.Store.HasKey(TrafficDensities.Key));

        m.Press(SettingsScreen.TrafficButtonName(density));
        m.Host.Step();

        // The fallback of -1 tells a missing key apart from any density's number.
        Assert.Equal((int)density, m.Store.GetInt(TrafficDensities.Key, -1));
        Assert.Equal(Marked(density), Looks(m));
        m.Press("Settings Close Button");
        m.Host.Step();
        // The file is read only after the panel has been closed, so this checks what reached the
        // disk and not just the store in memory.
        Assert.Contains($"\"TrafficDensity\": {(int)density}", File.ReadAllText(Path.Combine(_folder.FullName, KeyValueStore.FileName)));
        m.Host.World.Scenes.Load("GamePlay");
        m.Host.Step(2);
        Assert.Equal(density, m.Find<Busway.Game.Traffic.Traffic>().Density);
    }

    [Fact]
    public void The_arrows_reach_the_row_below_the_graphics_and_enter_chooses()
    {
        using var m = new MenuScreens("MainMenu");
        m.Press("Settings Button");
        var nav = m.Find<FocusNavigator>();
        // Starting from High in the graphics row, Down enters the traffic row, Left moves one
        // button along, and Enter chooses it; the walk must end on Normal.
        nav.Focus(m.Button("High Button"));
        foreach (var key in new[] { Key.Down, Key.Left, Key.Enter })
        {
            m.Host.HoldKey(key);
            m.Host.Step();
            m.Host.ReleaseKey(key);
            m.Host.Step();
        }
        Assert.Equal(SettingsScreen.TrafficButtonName(TrafficDensity.Normal), nav.Focused?.Owner.Name);
        Assert.Equal(TrafficDensity.Normal, TrafficSetting.Of(m.Host.World).Density);
        Assert.Equal((int)TrafficDensity.Normal, m.Store.GetInt(TrafficDensities.Key, -1));
    }

    [Fact]
    public void A_stored_number_that_is_no_density_reads_as_normal_is_said_once_and_stays_until_one_is_chosen()
    {
        // 7 has the right type, so the store accepts it, and it is left to the density setting to
        // read it as normal.
        File.WriteAllText(Path.Combine(_folder.FullName, KeyValueStore.FileName), """{"ints": {"TrafficDensity": 7}, "floats": {}, "strings": {}}""");
        using var m = new MenuScreens("MainMenu", folder: _folder.FullName);
        m.Press("Settings Button");
        Assert.Equal(Marked(TrafficDensity.Normal), Looks(m));
        m.Press("Settings Close Button");
        // The explicit save would write out a silently corrected value, so the checks on the store
        // and the file below both prove that 7 was kept.
        m.Host.World.Store.Save();
        m.Host.World.Scenes.Load("GamePlay");
        m.Host.Step(2);

        Assert.Equal(TrafficDensity.Normal, m.Find<Busway.Game.Traffic.Traffic>().Density);
        // Both the menu and the level use the setting, yet the line may appear only once.
        Assert.Single(m.Host.Log, l => l.Contains("\"TrafficDensity\" holds 7, which is no traffic density"));
        Assert.Equal(7, m.Store.GetInt(TrafficDensities.Key));
        Assert.Contains("\"TrafficDensity\": 7", File.ReadAllText(Path.Combine(_folder.FullName, KeyValueStore.FileName)));

        // An actual choice replaces the kept 7 with Low, which is stored as 1.
        TrafficSetting.Of(m.Host.World).Density = TrafficDensity.Low;
        Assert.Equal(1, m.Store.GetInt(TrafficDensities.Key));
    }

    [Fact]
    public void A_text_where_the_density_belongs_is_dropped_with_a_line_kept_aside_and_reads_as_normal()
    {
        string prefs = Path.Combine(_folder.FullName, KeyValueStore.FileName);
        // The density sits among the strings, where a number is expected, beside a valid Money
        // entry that must survive the clean-up.
        File.WriteAllText(prefs, """{"ints": {"Money": 900}, "floats": {}, "strings": {"TrafficDensity": "high"}}""");
        using var m = new MenuScreens("MainMenu", folder: _folder.FullName);

        Assert.Equal(TrafficDensity.Normal, TrafficSetting.Of(m.Host.World).Density);
        Assert.Contains(m.Host.Log, l => l.Contains("dropped strings.TrafficDensity"));
        // The dropped text can still be found in a copy beside the preferences file, under the
        // same name with .corrupt added.
        Assert.Contains("\"high\"", File.ReadAllText(prefs + ".corrupt"));
        Assert.Equal(900, m.Store.GetInt("Money"));
    }
}
