using System.Text.Json;
using Busway.Engine;
using Busway.Packages.Audio;

namespace Busway.Game.Audio;

/// <summary>
/// The settings shipped with the game, the built-in resource "GameSettings" (GameSettings.json): the music and
/// effect volumes a new player starts with, and three values kept for the engine's use that nothing reads yet.
/// What the player chose is kept in the store under "MusicVolume" and "SFXVolume"; until then the resource's
/// values are the volumes. This is the one source of those defaults: the run's clip player reads them here.
/// </summary>
public sealed class GameSettings : IAudioVolumes
{
    public const string ResourceName = "GameSettings";
    public const string MusicVolumeKey = "MusicVolume";
    public const string SFXVolumeKey = "SFXVolume";

    public float timeScale = 1f;
    public int framerate = 60;
    public bool showFPSCounter;
    public float _MusicVolume = 0.7f;
    public float _SFXVolume = 1f;

    private readonly KeyValueStore _store;

    private GameSettings(KeyValueStore store) => _store = store;

    public event Action? VolumesChanged;

    /// <summary>The stored music volume, or the resource's until the player sets one. Setting stores it only.</summary>
    public float MusicVolume
    {
        get => _store.GetFloat(MusicVolumeKey, _MusicVolume);
        set => Write(MusicVolumeKey, value);
    }

    /// <summary>The stored effect volume, or the resource's until the player sets one. Setting stores it only.</summary>
    public float SFXVolume
    {
        get => _store.GetFloat(SFXVolumeKey, _SFXVolume);
        set => Write(SFXVolumeKey, value);
    }

    private void Write(string key, float value)
    {
        // A volume outside 0..1 would only be clamped by every reader; keep the stored value meaningful.
        if (!float.IsFinite(value)) return;
        _store.SetFloat(key, Math.Clamp(value, 0f, 1f));
        VolumesChanged?.Invoke();
    }

    /// <summary>The run's settings, the ones its clip player listens to, so a change is heard at once. A world
    /// without run services (a bare test scene) gets its own, read once.</summary>
    internal static GameSettings Of(World world) =>
        world.Services.Get<GameSettings>() ?? world.Services.Set(Load(world.Store, world.Log));

    /// <summary>Reads the built-in resource; when it is missing or damaged the defaults stand and one line is logged.</summary>
    public static GameSettings Load(KeyValueStore store, GameLog log)
    {
        string? json = null;
        using (var stream = typeof(GameSettings).Assembly.GetManifestResourceStream(ResourceName))
            if (stream is not null) json = new StreamReader(stream).ReadToEnd();
        return FromJson(json, store, log);
    }

    /// <summary>Settings from the resource's text; null means the resource is missing.</summary>
    public static GameSettings FromJson(string? json, KeyValueStore store, GameLog log)
    {
        var settings = new GameSettings(store);
        if (json is null)
        {
            log.Write($"Resource \"{ResourceName}\" is missing; using the default settings (music {settings._MusicVolume}, effects {settings._SFXVolume}).");
            return settings;
        }
        try
        {
            var read = new GameSettings(store);
            using (var doc = JsonDocument.Parse(json, ParseOptions))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("it is not an object");
                foreach (var field in doc.RootElement.EnumerateObject())
                {
                    // A field left out keeps the value a new asset starts with; unknown ones are for later versions.
                    switch (field.Name)
                    {
                        case nameof(timeScale): read.timeScale = field.Value.GetSingle(); break;
                        case nameof(framerate): read.framerate = field.Value.GetInt32(); break;
                        case nameof(showFPSCounter): read.showFPSCounter = field.Value.GetBoolean(); break;
                        case nameof(_MusicVolume): read._MusicVolume = field.Value.GetSingle(); break;
                        case nameof(_SFXVolume): read._SFXVolume = field.Value.GetSingle(); break;
                    }
                }
            }
            if (!IsVolume(read._MusicVolume) || !IsVolume(read._SFXVolume))
                throw new FormatException("a volume is not between 0 and 1");
            return read;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            log.Write($"Resource \"{ResourceName}\" is damaged ({e.Message}); using the default settings.");
            return settings;
        }
    }

    private static bool IsVolume(float v) => float.IsFinite(v) && v >= 0f && v <= 1f;

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };
}
