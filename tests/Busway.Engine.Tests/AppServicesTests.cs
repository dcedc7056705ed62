namespace Busway.Engine.Tests;

public class AppServicesTests
{
    private sealed class RecordingOpener : IWebPageOpener
    {
        public readonly List<string> Opened = [];
        public bool Throw;
        public void Open(string absoluteUrl)
        {
            if (Throw) throw new InvalidOperationException("no browser");
            Opened.Add(absoluteUrl);
        }
    }

    private static (World World, RecordingOpener Opener) NewWorld()
    {
        var w = new World(new SceneCatalog(), new WorldOptions { Seed = 42, Platform = "Linux" });
        var opener = new RecordingOpener();
        w.App.WebPageOpener = opener;
        return (w, opener);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("privacy.html")]
    [InlineData("//example.com/privacy")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("http://user:pass@example.com/")]
    [InlineData("https://bank.example@evil.example/login")]
    [InlineData("https://user@example.com")]
    public void Anything_but_an_absolute_http_or_https_address_is_refused_and_logged(string? url)
    {
        var (w, opener) = NewWorld();
        Assert.False(w.App.OpenWebPage(url));
        Assert.Empty(opener.Opened);
        Assert.Single(w.Log.Lines, l => l.StartsWith("Web page refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("  http://example.com  ", "http://example.com/")]
    [InlineData("HTTPS://Example.com/a b", "https://example.com/a%20b")]
    public void An_http_or_https_address_is_handed_to_the_opener(string url, string opened)
    {
        var (w, opener) = NewWorld();
        Assert.True(w.App.OpenWebPage(url));
        Assert.Equal([opened], opener.Opened);
    }

    [Theory]
    [InlineData(2048, true)]
    [InlineData(2049, false)]
    [InlineData(1_000_000, false)]
    public void An_address_longer_than_the_limit_is_refused_without_being_logged_in_full(int length, bool opens)
    {
        var (w, opener) = NewWorld();
        string url = "https://example.com/" + new string('a', length - "https://example.com/".Length);
        Assert.Equal(opens, w.App.OpenWebPage(url));
        Assert.Equal(opens ? 1 : 0, opener.Opened.Count);
        if (opens) return;
        var line = Assert.Single(w.Log.Lines);
        Assert.StartsWith($"Web page refused: an address of {length} characters is longer than 2048", line);
        Assert.InRange(line.Length, 1, 200);
    }

    [Fact]
    public void An_opener_that_fails_is_logged_and_reported()
    {
        var (w, opener) = NewWorld();
        opener.Throw = true;
        Assert.False(w.App.OpenWebPage("https://example.com"));
        Assert.Single(w.Log.Lines, l => l.Contains("could not be opened: no browser", StringComparison.Ordinal));
    }

    [Fact]
    public void Quit_platform_and_quality_level()
    {
        var (w, _) = NewWorld();
        Assert.Equal("Linux", w.App.Platform);
        Assert.False(w.App.QuitRequested);
        w.App.Quit();
        Assert.True(w.App.QuitRequested);

        var changes = new List<int>();
        w.App.QualityChanged += changes.Add;
        w.App.QualityLevel = 0;
        w.App.QualityLevel = 7;
        w.App.QualityLevel = -3;
        Assert.Equal(0, w.App.QualityLevel);
        Assert.Equal([0, 2, 0], changes);
    }

    [Fact]
    public void The_random_source_repeats_for_a_seed_and_keeps_to_its_ranges()
    {
        var (a, _) = NewWorld();
        var (b, _) = NewWorld();
        var ints = Enumerable.Range(0, 200).Select(_ => a.App.Random.Range(0, 3)).ToList();
        Assert.Equal(ints, Enumerable.Range(0, 200).Select(_ => b.App.Random.Range(0, 3)));
        Assert.Equal([0, 1, 2], ints.Distinct().Order());
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(a.App.Random.Range(-1f, 1f), -1f, 1f));
        Assert.Equal(5, a.App.Random.Range(5, 5));
    }

    [Fact]
    public void The_log_is_kept_in_memory_and_appended_to_the_log_file()
    {
        using var folder = new TempFolder();
        var w = new World(new SceneCatalog(), new WorldOptions { DataFolder = folder.Path });
        w.Log.Write("first");
        w.Log.Write("second");
        Assert.True(w.Log.Contains("seco"));
        w.Shutdown();
        var again = new World(new SceneCatalog(), new WorldOptions { DataFolder = folder.Path });
        again.Log.Write("third");
        again.Shutdown();
        Assert.Equal(["first", "second", "third"], File.ReadAllLines(folder.File("busway.log")).Select(LogEntry.TextOf));
    }
}
