using System.Text.Json;
using System.Text.Json.Serialization;

namespace BatoArena.Platform;

/// <summary>
/// The player's settings, kept in their own file beside the saves (not among the game's preference keys):
/// volumes, mute, fullscreen, fast play, advertisements, the leaderboard address and the two outside links.
/// A missing file gives the defaults; a damaged one gives the defaults with a log line and is rewritten on the next save.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Music volume, 0 to 1, scaling the music's own volume factors.</summary>
    public float MusicVolume { get; set; } = 1f;
    /// <summary>Effects and voices volume, 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;
    public bool Muted { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>Fast play: game time runs this many times as fast (1 is normal).</summary>
    public float Speed { get; set; } = 1f;
    public bool AdsEnabled { get; set; } = true;
    /// <summary>The leaderboard server's address; null or empty plays on the embedded leaderboard.</summary>
    public string? LeaderboardUrl { get; set; }
    /// <summary>Seconds a leaderboard request may take before it fails as unanswered.</summary>
    public float LeaderboardTimeoutSeconds { get; set; } = 5f;
    /// <summary>The maker's social-media page.</summary>
    public string FacebookUrl { get; set; } = "https://www.facebook.com/batoarena";
    /// <summary>The store page of the maker's other game.</summary>
    public string PlayStoreUrl { get; set; } = "https://play.google.com/store/apps/details?id=com.batoarena.frondel";

    /// <summary>Raised after a change made through the game (the settings panel), so the desktop can apply it.</summary>
    public event Action<GameSettings>? Changed;

    public void NotifyChanged() => Changed?.Invoke(this);

    /// <summary>Reads the settings of a data folder; null (saves in memory) or a missing file gives the defaults.</summary>
    public static GameSettings Load(string? dataDir, Action<string>? log = null)
    {
        if (dataDir is null) return new GameSettings();
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (Directory.Exists(path))
            {
                log?.Invoke($"The settings file {path} is a folder, not a file; the default settings are used, and changes cannot be kept there.");
                return new GameSettings();
            }
            if (!File.Exists(path)) return new GameSettings();
            string text = File.ReadAllText(path);
            GameSettings read;
            try
            {
                read = JsonSerializer.Deserialize(text, GameSettingsJson.Default.GameSettings) ?? new GameSettings();
            }
            catch (JsonException) when (GoodFields(text, path, log) is { } good)
            {
                read = good;
            }
            read.Clamp();
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Invoke($"The settings file {path} could not be read ({e.Message}); the default settings are used.");
            return new GameSettings();
        }
    }

    /// <summary>The settings as the settings file holds them.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, GameSettingsJson.Default.GameSettings);

    /// <summary>Settings from the text of a settings file; a text that is not one is refused with a <see cref="JsonException"/>.</summary>
    public static GameSettings FromJson(string json)
    {
        var read = JsonSerializer.Deserialize(json, GameSettingsJson.Default.GameSettings) ?? throw new JsonException("no settings");
        read.Clamp();
        return read;
    }

    /// <summary>Writes the settings beside the saves, whole or not at all; false (with a log line) when it cannot.</summary>
    public bool Save(string? dataDir, Action<string>? log = null)
    {
        if (dataDir is null) return true;
        string path = Path.Combine(dataDir, FileName);
        string temp = path + ".new";
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(temp, JsonSerializer.Serialize(this, GameSettingsJson.Default.GameSettings));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"The settings could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// A file whose JSON is whole but some of whose settings are not (a volume written as a word): the settings that can
    /// be read are kept, each one that cannot keeps its default with a log line. Null when the JSON itself is broken.
    /// </summary>
    private static GameSettings? GoodFields(string text, string path, Action<string>? log)
    {
        System.Text.Json.Nodes.JsonObject? all;
        try
        {
            all = System.Text.Json.Nodes.JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as System.Text.Json.Nodes.JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
        if (all == null) return null;
        var good = new System.Text.Json.Nodes.JsonObject();
        foreach (var (name, value) in all)
        {
            var one = new System.Text.Json.Nodes.JsonObject { [name] = value?.DeepClone() };
            try
            {
                JsonSerializer.Deserialize(one.ToJsonString(), GameSettingsJson.Default.GameSettings);
                good[name] = value?.DeepClone();
            }
            catch (JsonException e)
            {
                log?.Invoke($"The setting {name} in {path} could not be read ({e.Message}); it keeps its default, and the other settings are kept.");
            }
        }
        return JsonSerializer.Deserialize(good.ToJsonString(), GameSettingsJson.Default.GameSettings) ?? new GameSettings();
    }

    private void Clamp()
    {
        MusicVolume = float.IsFinite(MusicVolume) ? Math.Clamp(MusicVolume, 0f, 1f) : 1f;
        EffectsVolume = float.IsFinite(EffectsVolume) ? Math.Clamp(EffectsVolume, 0f, 1f) : 1f;
        Speed = float.IsFinite(Speed) ? Math.Clamp(Speed, 0.25f, 8f) : 1f;
        LeaderboardTimeoutSeconds = float.IsFinite(LeaderboardTimeoutSeconds) ? Math.Clamp(LeaderboardTimeoutSeconds, 0.5f, 60f) : 5f;
        FacebookUrl ??= new GameSettings().FacebookUrl;
        PlayStoreUrl ??= new GameSettings().PlayStoreUrl;
    }
}

// The settings file's shape, written out when the game is built rather than found by reflection at run time,
// so that a build compiled to native code reads and writes it the same way.
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;
