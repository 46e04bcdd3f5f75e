using System.Globalization;
using System.Text.Json;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;

namespace Hopscape.Game.Services;

/// <summary>
/// The update-notice service for the whole process: on start it fetches the publisher's notice document,
/// remembers the notice when the advertised version is newer than this one, and then hands over to the
/// advertising service's consent step. Any failure means no notice and one log line; the consent step
/// follows all the same, at the latest when the fetch's timeout has passed on the game's real-time clock.
/// </summary>
public sealed class AppManager : Component
{
    public const string ObjectName = "AppManager";

    public static AppManager? instance;

    public string appUpdateJsonUrl = "";
    public int appVerOnData;
    public string? checkStr;
    public string? titleData;
    public string? contentData;
    public string? appUrlData;
    public string? noSkipData;

    /// <summary>The fetch under way (tests wait on it, bounded), and whether the step after it has run.</summary>
    public Task<FetchResult>? PendingFetch { get; private set; }
    public bool FetchDone { get; private set; }
    private CancellationTokenSource? cancel;

    public static AppManager? Instance => instance != null && !instance.IsDestroyed ? instance : null;

    public string AppUpdateJsonUrl() => appUpdateJsonUrl;
    public int AppVerOnData() => appVerOnData;
    public string? TitleData() => titleData;
    public string? ContentData() => contentData;
    public string? AppUrlData() => appUrlData;
    public string? NoSkipData() => noSkipData;

    public override void OnCreate()
    {
        if (!LongLivedService.Claim(this, instance)) return;
        instance = this;
    }

    public override void OnStart() => StartRoutine(GetDataInternet());

    private IEnumerator<Wait> GetDataInternet()
    {
        if (!string.IsNullOrEmpty(appUpdateJsonUrl))
        {
            cancel = new CancellationTokenSource();
            var fetch = NoticeFetcher.Start(appUpdateJsonUrl, cancel.Token);
            PendingFetch = fetch;
            // The client's own timeout bounds the wall-clock wait; this one bounds it on the game's clock too,
            // so a stalled start never outlasts the timeout whatever the frame times are.
            double giveUpAt = Time.RealTimeSinceStartup + NoticeFetcher.Timeout.TotalSeconds;
            while (!fetch.IsCompleted && Time.RealTimeSinceStartup < giveUpAt) yield return Wait.Frame;
            if (!fetch.IsCompleted)
            {
                cancel.Cancel();
                Engine.Log.Info($"update notice: no answer from {appUpdateJsonUrl} within {NoticeFetcher.Timeout.TotalSeconds:0} s; no notice");
            }
            else if (fetch.Result.Error is { } error) Engine.Log.Info($"update notice: {error} ({appUpdateJsonUrl}); no notice");
            else
            {
                checkStr = fetch.Result.Text;
                Apply(checkStr!);
            }
        }
        FetchDone = true;
        AdsManager.Instance?.GatherConsent();
    }

    public override void OnDestroyed() => cancel?.Cancel();

    /// <summary>Reads the notice document; one log line says what came of it.</summary>
    private void Apply(string text)
    {
        int running = VersionNumber(Engine.Platform.Version) ?? 0;
        JsonElement notice;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Object)
            {
                Engine.Log.Info("update notice: the document is not an object with a \"version\" object; no notice");
                return;
            }
            notice = v.Clone();
        }
        catch (JsonException ex)
        {
            Engine.Log.Info("update notice: the document is not JSON (" + ex.Message + "); no notice");
            return;
        }
        string? name = Member(notice, "name");
        int? version = VersionNumber(name);
        if (version == null)
        {
            Engine.Log.Info($"update notice: the version \"{name}\" is not digits separated by points; no notice");
            return;
        }
        string? title = Member(notice, "title"), content = Member(notice, "content"), url = Member(notice, "url");
        if (title == null || content == null || url == null)
        {
            Engine.Log.Info("update notice: the document lacks a title, content or url; no notice");
            return;
        }
        appVerOnData = version.Value;
        if (running < appVerOnData)
        {
            titleData = title;
            contentData = content;
            appUrlData = url;
            noSkipData = Member(notice, "noskip") ?? "";
            Engine.Log.Info($"update notice: version {name} is out (this is {Engine.Platform.Version})");
        }
        else Engine.Log.Info($"update notice: version {name} is not newer than {Engine.Platform.Version}");
    }

    /// <summary>A member as text: strings as they are, other values as their JSON; null when absent.</summary>
    private static string? Member(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
    }

    /// <summary>
    /// A version text as a number: every "." deleted and the rest read in decimal (1.2.3 is 123, 1.10 is 110,
    /// 1.9 is 19). Null for anything but digits and points, or a number too large.
    /// </summary>
    public static int? VersionNumber(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        foreach (char c in text)
            if (c != '.' && c is < '0' or > '9') return null;
        string digits = text.Replace(".", "", StringComparison.Ordinal);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}
