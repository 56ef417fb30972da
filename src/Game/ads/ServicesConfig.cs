using System.Globalization;
using System.Text.Json;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The maker's service settings, read once from assets/config/services.json: the three links of the
/// info panel and the consent dialog, and the advertising switches. They belong to the maker's
/// accounts, so they live in the file, not in code. A missing or broken value is one log line and
/// its empty default (an empty link is refused when opened; an empty ad unit makes every load fail).
/// </summary>
public sealed class ServicesConfig
{
    public const string FileName = "services.json";

    public string privacyPolicyUrl = "";
    public string termsOfUseUrl = "";
    public string supportEmail = "";
    /// <summary>False turns the interstitials off: every load fails at once and the game goes on.</summary>
    public bool interstitials = true;
    public string adUnitId = "";
    /// <summary>How long the desktop network takes to "load" an interstitial, in real seconds.</summary>
    public float interstitialLoadSeconds = 0.8f;

    static ServicesConfig? _current;

    /// <summary>The settings in force; read from the file on first use. Tests may set their own.</summary>
    public static ServicesConfig Current
    {
        get => _current ??= Load();
        set => _current = value;
    }

    internal static void ResetStatics() => _current = null;

    public static ServicesConfig Load()
    {
        var path = AssetFolder.PathOf("config", FileName);
        if (path is null || !File.Exists(path))
        {
            Debug.LogError($"Service settings not found at '{path ?? "assets/config/" + FileName}': links stay empty and interstitials cannot load.");
            return new ServicesConfig();
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e)
        {
            Debug.LogError($"Service settings '{path}' could not be read: {e.Message}");
            return new ServicesConfig();
        }
        return Parse(text, path);
    }

    /// <summary>Reads the settings' JSON; what is wrong is logged, one line each, and left at its default.</summary>
    public static ServicesConfig Parse(string json, string source)
    {
        var config = new ServicesConfig();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Debug.LogError($"Service settings '{source}' are not valid JSON ({e.Message}); links stay empty and interstitials cannot load.");
            return config;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"Service settings '{source}' must hold one JSON object.");
                return config;
            }
            if (Section(root, "links", source) is { } links)
            {
                config.privacyPolicyUrl = String(links, "privacyPolicy", source, config.privacyPolicyUrl);
                config.termsOfUseUrl = String(links, "termsOfUse", source, config.termsOfUseUrl);
                config.supportEmail = String(links, "support", source, config.supportEmail);
            }
            if (Section(root, "ads", source) is { } ads)
            {
                config.interstitials = Bool(ads, "interstitials", source, config.interstitials);
                config.adUnitId = String(ads, "adUnitId", source, config.adUnitId);
                float seconds = Number(ads, "loadSeconds", source, config.interstitialLoadSeconds);
                if (seconds < 0 || !float.IsFinite(seconds))
                    Debug.LogError($"Service settings '{source}': ads.loadSeconds must be 0 or more, not {seconds.ToString(CultureInfo.InvariantCulture)}.");
                else config.interstitialLoadSeconds = seconds;
            }
        }
        return config;
    }

    static JsonElement? Section(JsonElement root, string name, string source)
    {
        if (!root.TryGetProperty(name, out var e))
        {
            Debug.LogError($"Service settings '{source}' have no \"{name}\" section.");
            return null;
        }
        if (e.ValueKind == JsonValueKind.Object) return e;
        Debug.LogError($"Service settings '{source}': \"{name}\" must be an object.");
        return null;
    }

    static string String(JsonElement section, string name, string source, string fallback)
    {
        if (section.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String) return e.GetString() ?? fallback;
        Debug.LogError($"Service settings '{source}': \"{name}\" must be a string.");
        return fallback;
    }

    static bool Bool(JsonElement section, string name, string source, bool fallback)
    {
        if (section.TryGetProperty(name, out var e) && e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Debug.LogError($"Service settings '{source}': \"{name}\" must be true or false.");
        return fallback;
    }

    static float Number(JsonElement section, string name, string source, float fallback)
    {
        if (!section.TryGetProperty(name, out var e)) return fallback; // optional
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v)) return v;
        Debug.LogError($"Service settings '{source}': \"{name}\" must be a number.");
        return fallback;
    }
}
