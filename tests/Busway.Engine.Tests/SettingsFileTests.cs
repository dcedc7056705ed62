/*
 * Checks how SettingsFile.Load merges the settings of a shipped folder with those of a data
 * folder, and what it reports about a damaged file. Each test writes real files into temporary
 * folders, calls Load with a notes list of its own, then looks at both the returned settings and
 * the notes. Load adds its messages to that list instead of a log, since it needs no World; a
 * World takes such notes later through WorldOptions.StartupNotes.
 */
namespace Busway.Engine.Tests;

public class SettingsFileTests
{
    [Fact]
    public void The_data_folder_overrides_the_shipped_settings_key_by_key()
    {
        using var shipped = new TempFolder();
        using var data = new TempFolder();
        File.WriteAllText(shipped.File(SettingsFile.FileName), """{ "links.a": "https://a.example/", "links.b": "https://b.example/" }""");
        // Only links.b stands here, so links.a must still come from the shipped file.
        File.WriteAllText(data.File(SettingsFile.FileName), """{ "links.b": "https://mine.example/" }""");
        var notes = new List<string>();

        var settings = SettingsFile.Load(shipped.Path, data.Path, notes);

        Assert.Equal("https://a.example/", settings["links.a"]);
        Assert.Equal("https://mine.example/", settings["links.b"]);
        Assert.Empty(notes);
    }

    /// <summary>
    /// The first two texts spoil the file as a whole, before and inside an object. The third is
    /// valid JSON whose value has the wrong type.
    /// </summary>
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
        // Single with a condition asks for exactly one matching note.
        Assert.Single(notes, n => n.Contains(note));
    }

    [Fact]
    public void Notes_gathered_before_the_world_are_its_first_log_lines()
    {
        var world = new World(new SceneCatalog(), new WorldOptions { StartupNotes = ["Settings file x cannot be read"] });
        Assert.Equal("Settings file x cannot be read", world.Log.Lines[0]);
        // With both folders null there is nothing to read, and the result is empty, not an
        // exception.
        Assert.Empty(SettingsFile.Load(null, null, []));
    }

    // A \x escape stands for a raw byte. Every file holds "links.good", which must be used, beside one bad entry.
    [Theory]
    [InlineData("\\xEF\\xBB\\xBF{ \"links.good\": \"https://good.example/\" }", "")]
    [InlineData("{ \"links.bad\": \"https://\\xFF\\xFE/\", \"links.good\": \"https://good.example/\" }", "Setting 'links.bad' in {0} is not used: not valid UTF-8.")]
    [InlineData("{ \"links.bad\": \"\\ud800\", \"links.good\": \"https://good.example/\" }", "Setting 'links.bad' in {0} is not used: not valid text (a lone surrogate, \\ud800).")]
    [InlineData("{ \"\\xC0\\xAF\": \"x\", \"links.good\": \"https://good.example/\" }", "is not used: a key that is not valid UTF-8.")]
    [InlineData("{ \"links.bad\": NaN, \"links.good\": \"https://good.example/\" }", "Setting 'links.bad' in {0} is not used: not a finite number (NaN).")]
    [InlineData("{\n \"links.bad\": \"cut\n \"links.good\": \"https://good.example/\"\n}", "Settings file {0} is damaged at line 2: an entry's value is not complete; read on from line 3;")]
    public void One_bad_string_in_the_settings_costs_only_its_own_entry(string content, string note)
    {
        using var data = new TempFolder();
        string path = data.File(SettingsFile.FileName);
        // Written as bytes because WriteAllText would encode the text and could not produce the
        // invalid sequences.
        File.WriteAllBytes(path, TestKit.RawBytes(content));
        var notes = new List<string>();

        var settings = SettingsFile.Load(null, data.Path, notes);

        Assert.Equal("https://good.example/", settings["links.good"]);
        Assert.False(settings.ContainsKey("links.bad"));
        // The expected note is a format whose {0} takes the full path.
        if (note.Length == 0) Assert.Empty(notes);
        else Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, note, path), Assert.Single(notes));
    }
}
