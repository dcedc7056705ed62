/*
 * Runs scenes in a headless host against a data folder that can or cannot be written, and checks
 * when the notice about failed saving is on screen. Each test starts a host, steps it so that the
 * scene is made, finds the notice among the world's kept roots by its object name and reads its
 * IsShowing flag. xUnit makes a new instance of the class for each test, so every test works in a
 * temporary folder of its own, which Dispose deletes with all it holds.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Game.Tests.State;

[Collection(GameStatics.Name)]
public sealed class SaveNoticeTests : IDisposable
{
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("busway-notice-");

    public void Dispose() => _temp.Delete(recursive: true);

    /// <summary>A data folder that cannot be created: a file stands where its parent should be.</summary>
    private string UnwritableFolder()
    {
        // A path that runs through a regular file cannot be made into a folder whatever rights the
        // process has, so this also fails for an administrator, where a read-only folder might
        // not.
        string blocker = Path.Combine(_temp.FullName, "blocker");
        File.WriteAllText(blocker, "x");
        return Path.Combine(blocker, "busway");
    }

    /// <summary>
    /// Single throws when there is no such root or more than one, so the lookup itself checks that
    /// exactly one notice is kept.
    /// </summary>
    private static SaveNotice Notice(World world) =>
        world.KeptRoots.Single(r => r.Name == SaveNotice.ObjectName).Get<SaveNotice>()!;

    private static ButtonWidget FindButton(World world)
    {
        var list = new List<ButtonWidget>();
        world.FindAll(list);
        return list.Single(b => b.Owner.Name == "Button");
    }

    /// <summary>
    /// Only active texts two levels below the notice's object count, which leaves out the scene's
    /// own texts. They are joined in the order FindAll gives them, and the expected string depends
    /// on that order.
    /// </summary>
    private static string Shown(World world)
    {
        var texts = new List<TextWidget>();
        world.FindAll(texts);
        return string.Join(" / ", texts.Where(t => t.Owner.ActiveInTree && t.Owner.Parent?.Parent?.Name == SaveNotice.ObjectName).Select(t => t.Text));
    }

    [Fact]
    public void The_game_opens_with_the_notice_when_it_cannot_save()
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 3, DataFolder = UnwritableFolder() }).Start();
        host.Step(2);
        Assert.True(Notice(host.World).IsShowing);
        Assert.Equal("Progress cannot be saved this run / The game plays on, but the data folder cannot be written.", Shown(host.World));
    }

    [Fact]
    public void The_notice_goes_after_a_while_comes_back_on_the_next_screen_and_never_takes_a_press()
    {
        int clicks = 0;
        var catalog = new SceneCatalog()
            .Add("First", s => RunServices.Ensure(s.World))
            .Add("Second", s =>
            {
                RunServices.Ensure(s.World);
                var under = s.Add(new SceneObject("Under"));
                under.Add(new UiLayer { SortOrder = 1 });
                var button = under.AddChild(new SceneObject("Button")).Add(new ButtonWidget());
                button.Place(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(200, 40)); // under the card
                button.OnClick.AddListener(() => clicks++);
            });
        var host = new HeadlessHost(catalog, new WorldOptions { Seed = 1, DataFolder = UnwritableFolder() }).Start();
        host.Step();
        var notice = Notice(host.World);
        Assert.True(notice.IsShowing);
        // The extra 0.1 s carries the clock past the end of the showing time, so the check does
        // not hang on the very frame it runs out.
        host.StepSeconds(notice.ShowSeconds + 0.1f);
        Assert.False(notice.IsShowing);

        host.World.Scenes.Load("Second");
        host.Step(2);
        Assert.True(notice.IsShowing);
        var button = FindButton(host.World);
        // The notice is still showing here, so a count of one proves that the press reached the
        // button lying beneath it.
        host.Click(button);
        Assert.Equal(1, clicks);
        Assert.Single(host.World.KeptRoots, r => r.Name == SaveNotice.ObjectName);
    }

    [Fact]
    public void The_notice_shows_only_while_saving_fails()
    {
        string folder = Path.Combine(_temp.FullName, "data");
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 3, DataFolder = folder }).Start();
        host.Step(2);
        var notice = Notice(host.World);
        Assert.False(notice.IsShowing);

        // A folder where the file goes makes every save fail, as a full disk would.
        Directory.CreateDirectory(Path.Combine(folder, "prefs.json", "x"));
        Assert.False(host.World.Store.Save());
        host.Step();
        Assert.True(notice.IsShowing);

        // The delete has to be recursive because the folder holds "x". With the name free again
        // the save works, and a single step must then be enough to hide the notice.
        Directory.Delete(Path.Combine(folder, "prefs.json"), recursive: true);
        Assert.True(host.World.Store.Save());
        host.Step();
        Assert.False(notice.IsShowing);
    }
}
