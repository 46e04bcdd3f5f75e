using System.Text.Json;
using Hopscape.Engine;

namespace Hopscape.Game.Services;

/// <summary>One ad network's account and the switches that let a publisher (or a test) see its failure paths.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Banner, interstitial and rewarded units (primary: "account/slot") or placements (backup).</summary>
    public string Banner = "";
    public string Interstitial = "";
    public string Rewarded = "";
    /// <summary>Every load of this network reports a failure.</summary>
    public bool FailLoads;
    /// <summary>Every show of this network reports a failure.</summary>
    public bool FailShows;
}

/// <summary>
/// What whoever publishes the game sets in content/publisher.json: the ad accounts of both networks, the
/// update-notice address and the https page the rate buttons open. Nothing of it is compiled in; a missing
/// or damaged file is reported and leaves the ads off (<see cref="AdsEnabled"/> false).
/// </summary>
public sealed class PublisherSettings
{
    public const string FileName = "publisher.json";

    public bool AdsEnabled;
    /// <summary>The primary network's publisher prefix, base64 of UTF-8, decoded by <see cref="AdsManager.ID"/>.</summary>
    public string PrimaryPrefix = "";
    public AdNetworkSettings Primary = new();
    public string BackupGameId = "";
    public bool BackupTestMode;
    public AdNetworkSettings Backup = new();
    public bool ChildDirectedApp;
    public string UpdateNoticeUrl = "";
    public string StorePageUrl = "";

    /// <summary>The settings with the ads off, for a run whose file could not be read.</summary>
    public static PublisherSettings AdsOff() => new();

    /// <summary>Reads the content folder's publisher file; failures are logged once here and mean ads off.</summary>
    public static PublisherSettings Load(GameEngine engine)
    {
        string path = Path.Combine(engine.Options.ContentRoot, FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"publisher settings \"{path}\" could not be read ({ex.Message}): ads are off");
            return AdsOff();
        }
        try { return Parse(text); }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            engine.Log.Error($"publisher settings \"{path}\" are damaged ({ex.Message}): ads are off");
            return AdsOff();
        }
    }

    /// <summary>Parses the publisher document; throws <see cref="InvalidDataException"/> or <see cref="JsonException"/> when it is damaged.</summary>
    public static PublisherSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the document is not an object");
        var s = new PublisherSettings
        {
            StorePageUrl = Text(root, "storePageUrl"),
            UpdateNoticeUrl = Text(root, "updateNoticeUrl"),
            ChildDirectedApp = Flag(root, "childDirectedApp"),
        };
        var primary = Section(root, "primary");
        s.PrimaryPrefix = Text(primary, "publisherPrefix");
        s.Primary = Network(primary, "bannerID", "interstitialID", "rewardID");
        var backup = Section(root, "backup");
        s.BackupGameId = Text(backup, "gameID");
        s.BackupTestMode = Flag(backup, "testMode");
        s.Backup = Network(backup, "bannerPlacementId", "interstitialPlacementId", "rewardPlacementId");
        try { _ = Convert.FromBase64String(s.PrimaryPrefix); }
        catch (FormatException) { throw new InvalidDataException("primary.publisherPrefix is not base64"); }
        s.AdsEnabled = true;
        return s;
    }

    private static AdNetworkSettings Network(JsonElement section, string banner, string interstitial, string rewarded) => new()
    {
        Banner = Text(section, banner),
        Interstitial = Text(section, interstitial),
        Rewarded = Text(section, rewarded),
        FailLoads = Flag(section, "failLoads"),
        FailShows = Flag(section, "failShows"),
    };

    private static JsonElement Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"\"{name}\" must be an object");
        return v;
    }

    private static string Text(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return "";
        if (v.ValueKind != JsonValueKind.String) throw new InvalidDataException($"\"{name}\" must be text");
        return v.GetString() ?? "";
    }

    private static bool Flag(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"\"{name}\" must be true or false"),
        };
    }

    /// <summary>True for an absolute http or https address with a host: the only links the game hands to a browser from its own settings and documents.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
}
