/*
 * Covers the settings store in ordinary use. Values set through the typed setters can be read back
 * at once, but reach prefs.json only through Save, a scene change or Shutdown. The tests prove
 * what was stored by opening a second World on the same folder, and imitate a crash by closing
 * only the log, so that unsaved values are lost. The rest covers the layout of the file, writes
 * that fail, and a World without a data folder.
 */
using System.Text.Json;

namespace Busway.Engine.Tests;

public class StoreTests
{
    /// <summary>
    /// Passes no SavedKeyTypes, so the tests can store a key of their choice under different types.
    /// </summary>
    private static World NewWorld(TempFolder folder) =>
        new(new SceneCatalog(), new WorldOptions { DataFolder = folder.Path, Seed = 1 });

    private static int Lines(World w, string text) => w.Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Values_are_visible_at_once_and_survive_a_restart()
    {
        using var folder = new TempFolder();
        var first = NewWorld(folder);
        var store = first.Store;
        Assert.False(store.HasKey("Money"));
        Assert.Equal(7, store.GetInt("Money", 7));
        Assert.Equal(0, store.GetInt("Money"));

        store.SetInt("Money", 250);
        store.SetInt("Min", int.MinValue);
        // 0.35 has no exact binary form, so the equality after the restart shows that enough
        // digits were written to get the same float back.
        store.SetFloat("Volume", 0.35f);
        store.SetString("Name", "Zoë \"the driver\" \u2603");
        store.SetString("Empty", "");
        Assert.True(store.HasKey("Money"));
        Assert.Equal(250, store.GetInt("Money", 7));
        first.Shutdown(); // a normal quit saves

        var second = NewWorld(folder);
        Assert.Equal(250, second.Store.GetInt("Money"));
        Assert.Equal(int.MinValue, second.Store.GetInt("Min"));
        Assert.Equal(0.35f, second.Store.GetFloat("Volume"));
        Assert.Equal("Zoë \"the driver\" \u2603", second.Store.GetString("Name"));
        // GetString also gives an empty text for a missing key, so only HasKey can show that the
        // empty value was really stored.
        Assert.True(second.Store.HasKey("Empty"));
        Assert.Empty(second.Log.Lines);
        second.Shutdown();
    }

    [Fact]
    public void A_saved_value_survives_a_crash_and_an_unsaved_one_does_not()
    {
        using var folder = new TempFolder();
        var first = NewWorld(folder);
        first.Store.SetInt("UnlockLevels", 3);
        Assert.True(first.Store.Save());
        first.Store.SetInt("UnlockLevels", 4);
        first.Log.Close(); // the process dies here: no shutdown, no save

        var second = NewWorld(folder);
        Assert.Equal(3, second.Store.GetInt("UnlockLevels"));
        second.Shutdown();
    }

    [Fact]
    public void Unsaved_values_are_kept_when_the_scene_changes_even_if_the_process_dies_later()
    {
        using var folder = new TempFolder();
        var catalog = new SceneCatalog().Add("Shop", _ => { }).Add("Road", _ => { });
        var host = new HeadlessHost(catalog, new WorldOptions { DataFolder = folder.Path, Seed = 1 }).Start();
        host.World.Store.SetString("Bus2", "true"); // a purchase: the screen itself never saves
        host.Step();
        // An ordinary step does not save, so the save seen after the next step comes from the
        // scene change.
        Assert.True(host.World.Store.HasUnsavedChanges);
        host.World.Scenes.Load("Road");
        host.Step();
        Assert.False(host.World.Store.HasUnsavedChanges);
        host.World.Store.SetInt("Money", 1); // written after the last checkpoint: lost with the process
        host.World.Log.Close();

        var second = NewWorld(folder);
        Assert.Equal("true", second.Store.GetString("Bus2"));
        Assert.False(second.Store.HasKey("Money"));
        second.Shutdown();
    }

    [Fact]
    public void The_file_holds_one_section_per_value_type_and_a_key_has_one_type()
    {
        using var folder = new TempFolder();
        var w = NewWorld(folder);
        w.Store.SetString("Key", "text");
        // The text must go when the integer comes in: a key found in two sections is dropped as a
        // duplicate when the file is read.
        w.Store.SetInt("Key", 5); // replaces the text
        w.Store.SetFloat("F", 1.5f);
        w.Store.Save();
        w.Shutdown();
        Assert.Equal("", w.Store.GetString("Key"));

        using var doc = JsonDocument.Parse(File.ReadAllText(folder.File("prefs.json")));
        var root = doc.RootElement;
        // All three sections are written, in this order, even when one of them is empty.
        Assert.Equal(["ints", "floats", "strings"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(5, root.GetProperty("ints").GetProperty("Key").GetInt32());
        Assert.Equal(1.5f, root.GetProperty("floats").GetProperty("F").GetSingle());
        Assert.Empty(root.GetProperty("strings").EnumerateObject());
    }

    [Fact]
    public void A_float_that_json_cannot_hold_is_saved_as_zero_and_the_file_stays_readable()
    {
        using var folder = new TempFolder();
        var w = NewWorld(folder);
        // JSON has no way to write NaN as a number.
        w.Store.SetFloat("Bad", float.NaN);
        w.Store.SetInt("Good", 1);
        w.Shutdown();

        var again = NewWorld(folder);
        // The default of 9 tells a stored zero from a missing key, which would give 9.
        Assert.Equal(0f, again.Store.GetFloat("Bad", 9f));
        Assert.Equal(1, again.Store.GetInt("Good"));
        again.Shutdown();
    }

    [Fact]
    public void A_leftover_temporary_file_does_not_get_in_the_way()
    {
        using var folder = new TempFolder();
        // The leftover holds a tempting value, but loading must ignore it and the next save must
        // clear it away.
        File.WriteAllText(folder.File("prefs.json.tmp"), "{\"ints\":{\"Money\":99999}, garbage");
        var w = NewWorld(folder);
        Assert.False(w.Store.HasKey("Money"));
        w.Store.SetInt("Money", 10);
        Assert.True(w.Store.Save());
        w.Shutdown();
        Assert.False(File.Exists(folder.File("prefs.json.tmp")));

        var again = NewWorld(folder);
        Assert.Equal(10, again.Store.GetInt("Money"));
        again.Shutdown();
    }

    [Fact]
    public void A_save_that_cannot_be_written_leaves_the_old_file_intact()
    {
        using var folder = new TempFolder();
        var w = NewWorld(folder);
        w.Store.SetInt("Money", 100);
        Assert.True(w.Store.Save());
        var before = File.ReadAllBytes(folder.File("prefs.json"));

        // A folder set in the file's place while the game runs makes the write fail.
        File.Move(folder.File("prefs.json"), folder.File("kept"));
        // The inner folder x keeps the obstacle from being an empty directory.
        Directory.CreateDirectory(Path.Combine(folder.File("prefs.json"), "x"));
        w.Store.SetInt("Money", 200);
        Assert.False(w.Store.Save());
        // The change stays marked as unsaved after the failure, so a later save still has
        // something to write.
        Assert.True(w.Store.HasUnsavedChanges);
        Assert.Equal(200, w.Store.GetInt("Money")); // the game goes on with the new value
        Assert.Equal(1, Lines(w, "Settings could not be saved"));
        // Nothing is left behind but the log: no temporary file.
        Assert.Equal(["busway.log", "kept", "prefs.json"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
        // Closes only the log, because Shutdown would try to save once more.
        w.Log.Close();

        Directory.Delete(folder.File("prefs.json"), recursive: true);
        File.Move(folder.File("kept"), folder.File("prefs.json"));
        Assert.Equal(before, File.ReadAllBytes(folder.File("prefs.json")));
        var again = NewWorld(folder);
        Assert.Equal(100, again.Store.GetInt("Money"));
        again.Shutdown();
    }

    [Fact]
    public void An_in_memory_store_saves_nothing_and_never_fails()
    {
        // Without a data folder FilePath is null, and Save returns true although it writes
        // nothing, so callers need no special case.
        var w = new World(new SceneCatalog());
        w.Store.SetInt("A", 1);
        Assert.True(w.Store.Save());
        Assert.Null(w.Store.FilePath);
        Assert.Equal(1, w.Store.GetInt("A"));
    }
}
