namespace Busway.Engine.Tests;

public class SettingsFileTests
{
    [Fact]
    public void The_data_folder_overrides_the_shipped_settings_key_by_key()
    {
        using var shipped = new TempFolder();
        using var data = new TempFolder();
        File.WriteAllText(shipped.File(SettingsFile.FileName), """{ "links.a": "https://a.example/", "links.b": "https://b.example/" }""");
        File.WriteAllText(data.File(SettingsFile.FileName), """{ "links.b": "https://mine.example/" }""");
        var notes = new List<string>();

        var settings = SettingsFile.Load(shipped.Path, data.Path, notes);

        Assert.Equal("https://a.example/", settings["links.a"]);
        Assert.Equal("https://mine.example/", settings["links.b"]);
        Assert.Empty(notes);
    }

    [Theory]
    [InlineData("not json", "cannot be read")]
    [InlineData("{ not json", "is damaged at line 1")]
    [InlineData("""{ "links.b": 5 }""", "is not a text")]
    public void A_damaged_override_keeps_the_shipped_value_and_says_so_once(string overrideText, string note)
    {
        using var shipped = new TempFolder();
        using var data = new TempFolder();
        File.WriteAllText(shipped.File(SettingsFile.FileName), """{ "links.b": "https://b.example/" }""");
        File.WriteAllText(data.File(SettingsFile.FileName), overrideText);
        var notes = new List<string>();

        var settings = SettingsFile.Load(shipped.Path, data.Path, notes);

        Assert.Equal("https://b.example/", settings["links.b"]);
        Assert.Single(notes, n => n.Contains(note));
    }

    [Fact]
    public void Notes_gathered_before_the_world_are_its_first_log_lines()
    {
        var world = new World(new SceneCatalog(), new WorldOptions { StartupNotes = ["Settings file x cannot be read"] });
        Assert.Equal("Settings file x cannot be read", world.Log.Lines[0]);
        Assert.Empty(SettingsFile.Load(null, null, []));
    }
}
