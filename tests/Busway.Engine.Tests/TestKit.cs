namespace Busway.Engine.Tests;

/// <summary>Small helpers shared by the engine tests.</summary>
internal static class TestKit
{
    /// <summary>A host running a single scene named "Main" built by <paramref name="build"/>.</summary>
    public static HeadlessHost Run(Action<Scene> build, WorldOptions? options = null)
    {
        var catalog = new SceneCatalog().Add("Main", build);
        return new HeadlessHost(catalog, options ?? new WorldOptions { Seed = 1 }).Start();
    }

    public static int CountLines(this HeadlessHost host, string text) =>
        host.Log.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The UTF-8 bytes of <paramref name="content"/>, where "\xFF" stands for the raw byte FF (invalid UTF-8
    /// cannot be written in a C# string).</summary>
    public static byte[] RawBytes(string content)
    {
        var bytes = new List<byte>();
        for (int i = 0; i < content.Length; i++)
        {
            if (content[i] == '\\' && i + 3 < content.Length && content[i + 1] == 'x')
            {
                bytes.Add(Convert.ToByte(content.Substring(i + 2, 2), 16));
                i += 3;
            }
            else bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(content[i].ToString()));
        }
        return [.. bytes];
    }
}

/// <summary>Writes every lifecycle callback it gets, as "Label.Callback", into a shared list.</summary>
internal class Journal : Component
{
    public string Label = "";
    public List<string>? Into;

    protected void Note(string what) => Into?.Add($"{Label}.{what}");

    protected internal override void OnCreated() => Note("Created");
    protected internal override void OnEnabled() => Note("Enabled");
    protected internal override void OnDisabled() => Note("Disabled");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnUpdate() => Note("Update");
    protected internal override void OnAfterUpdate() => Note("AfterUpdate");
    protected internal override void OnDestroyed() => Note("Destroyed");
}

/// <summary>A folder under the system temp path, deleted on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "busway-tests-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
