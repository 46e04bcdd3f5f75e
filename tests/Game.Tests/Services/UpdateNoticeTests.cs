/*
 * Tests the update notice from the web request to the dialog in the menu, against a small local
 * HTTP server. A test registers an answer with LoopbackServer.Url and hands the address to Fetch,
 * which starts the start scene and waits for the request to end; EnterMenu then runs on to the
 * menu and returns the dialog to inspect. Two clocks are involved: the request runs in real time
 * on other threads, while the game moves only when it is stepped, so a finished request needs one
 * more step before the game takes up its result.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Hopscape.Engine.UI;
using Hopscape.Game.Menus;
using Hopscape.Game.Scenes;
using Hopscape.Game.Services;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Services;

/// <summary>
/// A web server on the loopback address for one test: each path answers with a status, headers and a body,
/// or never answers at all. It counts the requests it was sent.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary><paramref name="Chunked"/>: sent without a length, so only the reader's own cap can stop it.</summary>
    public sealed record Answer(int Status, string Body, string? Location = null, bool Hang = false, bool Chunked = false);

    private readonly HttpListener listener = new();
    /// <summary>
    /// Written by the test's thread and read by the serving task, so each access takes the lock on
    /// the dictionary.
    /// </summary>
    private readonly Dictionary<string, Answer> answers = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private int requests;

    /// <summary>
    /// The port is chosen first because HttpListener needs a definite one in its prefix. The
    /// listener is started before the serving loop, which can then wait for requests at once.
    /// </summary>
    public LoopbackServer()
    {
        Prefix = $"http://127.0.0.1:{FreePort()}/";
        listener.Prefixes.Add(Prefix);
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string Prefix { get; }

    /// <summary>A port the system has just handed out and nobody listens on.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose. The probe is stopped before returning, so the port is
        // free again for the caller, or stays unused when a refused connection is wanted.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
    public int Requests => Volatile.Read(ref requests);

    /// <summary>
    /// Stores the answer before giving out the address, so a request cannot arrive too early. A
    /// second call with the same path replaces the first answer.
    /// </summary>
    public string Url(string path, Answer answer)
    {
        lock (answers) answers["/" + path] = answer;
        return Prefix + path;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, and that is how the loop normally
            // ends.
            try { context = await listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Counted before the answer is looked up, so unknown paths and requests left hanging
            // count too.
            Interlocked.Increment(ref requests);
            Answer? answer;
            lock (answers) answers.TryGetValue(context.Request.Url!.AbsolutePath, out answer);
            answer ??= new Answer(404, "no such document");
            if (answer.Hang) continue;   // never answered; the listener's disposal drops it
            try
            {
                context.Response.StatusCode = answer.Status;
                if (answer.Location != null) context.Response.RedirectLocation = answer.Location;
                var bytes = Encoding.UTF8.GetBytes(answer.Body);
                if (answer.Chunked) context.Response.SendChunked = true;
                else context.Response.ContentLength64 = bytes.Length;
                // The reader may hang up midway, for example at its size cap or on cancelling. The
                // write then fails, and the catch keeps the loop alive for the next request.
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        // Close has to come before the wait: it releases the pending GetContextAsync, without
        // which the loop would not end and the wait would use up its five seconds.
        stop.Cancel();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}

public class UpdateNoticeTests
{
    /// <summary>Longest a test waits for a loopback answer; a bound, not a pause: the wait ends as soon as the fetch does.</summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON and only {{...}} a value to fill in.
    /// </summary>
    private static string Notice(string name, string noskip = "no", string url = "https://hopscape.games/update") =>
        $$"""{ "version": { "name": "{{name}}", "title": "New worlds!", "content": "Version {{name}} brings more levels.", "url": "{{url}}", "noskip": "{{noskip}}" } }""";

    /// <summary>Runs the start scene's fetch of <paramref name="url"/> to its end; consent is stored, so the menu follows.</summary>
    private static AppManager Fetch(GameHarness game, string url)
    {
        game.Engine.Prefs.SetString(ConsentInfo.Key, ConsentInfo.NonPersonalised);
        game.Engine.Start(StartScene.Name);
        var app = AppManager.Instance!;
        // Set between Start and the first Step, because that step begins the fetch and reads the
        // address.
        app.appUpdateJsonUrl = url;
        game.Step();
        // No request is pending for an empty address. Otherwise the test blocks in real time, and
        // the Step after it lets the game see the result.
        if (app.PendingFetch != null) Assert.True(Ended(app.PendingFetch), "the loopback fetch did not end");
        game.Step();
        Assert.True(app.FetchDone);
        return app;
    }

    /// <summary>
    /// Wait returns false when the bound runs out but throws if the task failed or was cancelled,
    /// so a fetch has to handle its own errors to pass.
    /// </summary>
    private static bool Ended(Task task) => task.Wait(Bound);

    private static UpdatePopup EnterMenu(GameHarness game)
    {
        // 130 frames are a little over two seconds, enough to get past the menu delay; the check
        // after it fails if they are not.
        game.Step(130);
        Assert.Equal(MenuScene.Name, game.Engine.Scenes.Active.Name);
        return UpdatePopup.instance!;
    }

    [Fact]
    public void An_empty_address_asks_nothing_and_goes_straight_to_consent()
    {
        using var server = new LoopbackServer();
        using var game = new GameHarness();
        var app = Fetch(game, "");
        Assert.Null(app.PendingFetch);
        Assert.Equal(0, server.Requests);
        Assert.True(AdsManager.isInitialized);
        Assert.False(EnterMenu(game).panelupdate!.ActiveSelf);
    }

    [Theory]
    [InlineData("1.10", "1.9", true, 110)]      // 110 > 19
    [InlineData("1.9", "1.9", false, 19)]
    [InlineData("1.2.3", "1.0.0", true, 123)]
    [InlineData("0.9", "1.0.0", false, 9)]
    public void A_newer_version_shows_the_notice_every_time_the_menu_is_entered(string published, string running, bool shown, int number)
    {
        using var server = new LoopbackServer();
        using var game = new GameHarness(version: running);
        var app = Fetch(game, server.Url("notice.json", new(200, Notice(published))));
        Assert.Equal(number, app.AppVerOnData());
        // An older or equal version leaves no title, even though the document was fetched and its
        // number read.
        Assert.Equal(shown ? "New worlds!" : null, app.TitleData());

        var popup = EnterMenu(game);
        Assert.Equal(shown, popup.panelupdate!.ActiveSelf);
        if (!shown) return;
        Assert.Equal("New worlds!", popup.title!.Text);
        Assert.True(popup.ButtonLater!.ActiveSelf);
        // The banner gives way while the dialog is open and returns when Later closes it.
        Assert.False(((HouseAdNetwork)AdsManager.Instance!.Primary!).BannerVisible);
        popup.OnClicLater();
        Assert.False(popup.panelupdate.ActiveSelf);
        Assert.True(((HouseAdNetwork)AdsManager.Instance.Primary!).BannerVisible);

        // Unanswered, it comes back with the next menu.
        game.Engine.Scenes.Load(MenuScene.Name);
        game.Step(2);
        Assert.True(UpdatePopup.instance!.panelupdate!.ActiveSelf);
        // The second menu shows the notice already fetched; it sends no new request.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void With_noskip_later_is_hidden_and_update_opens_the_page_while_the_dialog_stays()
    {
        using var server = new LoopbackServer();
        using var game = new GameHarness(version: "1.0.0");
        var opened = new List<string>();
        // Records the arguments and reports success, so no browser is opened.
        game.Engine.Platform.Launcher = psi => { opened.Add(string.Join(" ", psi.ArgumentList)); return true; };
        Fetch(game, server.Url("notice.json", new(200, Notice("1.1.0", noskip: "yes"))));
        var popup = EnterMenu(game);
        Assert.False(popup.ButtonLater!.ActiveSelf);
        popup.panelupdate!.FindDescendant("UpdateButton")!.GetComponent<Button>()!.Click();
        Assert.Equal(new[] { "https://hopscape.games/update" }, opened);
        Assert.True(popup.panelupdate.ActiveSelf);
    }

    [Fact]
    public void A_notice_address_that_is_not_http_is_refused()
    {
        using var server = new LoopbackServer();
        using var game = new GameHarness(version: "1.0.0");
        var opened = new List<string>();
        game.Engine.Platform.Launcher = psi => { opened.Add(string.Join(" ", psi.ArgumentList)); return true; };
        Fetch(game, server.Url("notice.json", new(200, Notice("1.1.0", url: "file:///etc/passwd"))));
        var popup = EnterMenu(game);
        // Called directly instead of through the button. The address is refused, nothing is
        // launched, and the dialog closes with an error in the log.
        popup.OnClicUpDate();
        Assert.Empty(opened);
        Assert.False(popup.panelupdate!.ActiveSelf);
        Assert.Contains(game.Errors, e => e.Contains("refused to open \"file:///etc/passwd\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(500, "{}", null, "the server answered 500")]
    [InlineData(200, "this is not json", null, "not JSON")]
    [InlineData(200, "[1, 2, 3]", null, "not an object")]
    [InlineData(200, """{ "version": { "name": "1.9" } }""", null, "lacks a title")]
    [InlineData(200, """{ "version": { "name": "2.0-beta", "title": "t", "content": "c", "url": "https://x.org" } }""", null, "not digits separated by points")]
    [InlineData(200, "BIG", null, "cap")]
    [InlineData(302, "", "file:///etc/passwd", "redirect to a file: address refused")]
    [InlineData(200, "BIG CHUNKED", null, "over the 65536-byte cap")]
    [InlineData(0, "", null, "the request failed")]
    public void A_failed_or_damaged_fetch_means_no_notice_one_log_line_and_consent_all_the_same(int status, string body, string? location, string logged)
    {
        using var server = new LoopbackServer();
        using var game = new GameHarness(version: "1.0.0");
        // Must be read before the next line replaces the body, which removes the marker.
        bool chunked = body.EndsWith("CHUNKED", StringComparison.Ordinal);
        // MaxBytes letters plus 11 characters of JSON around them put the body just over the cap,
        // whether its length is announced or only found while reading.
        if (body.StartsWith("BIG", StringComparison.Ordinal)) body = "{\"pad\": \"" + new string('x', NoticeFetcher.MaxBytes) + "\"}";
        // Status 0: nobody listens on the port at all.
        string url = status == 0 ? FreePortUrl() : server.Url("notice.json", new(status, body, location, Chunked: chunked));
        var app = Fetch(game, url);
        Assert.Null(app.TitleData());
        // Exactly one line may match, so a failure reported twice fails the test as well.
        Assert.Single(game.Log, l => l.StartsWith("update notice:", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        Assert.True(AdsManager.isInitialized);
        Assert.False(EnterMenu(game).panelupdate!.ActiveSelf);
    }

    private static string FreePortUrl() => $"http://127.0.0.1:{LoopbackServer.FreePort()}/notice.json";

    [Fact]
    public void A_redirect_to_another_http_address_is_followed()
    {
        using var server = new LoopbackServer();
        using var game = new GameHarness(version: "1.0.0");
        // The target is registered first because the redirect needs its address. The fetch then
        // makes two requests, one for each address, and reads "3.0" as 30.
        string target = server.Url("moved.json", new(200, Notice("3.0")));
        var app = Fetch(game, server.Url("notice.json", new(301, "", target)));
        Assert.Equal(30, app.AppVerOnData());
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_at_the_timeout_on_the_game_clock()
    {
        using var server = new LoopbackServer();
        using var game = new GameHarness();
        // Fetch is not used, as it would wait in real time for an answer that never comes. No
        // consent is stored, so the form appearing later shows that the start scene has moved on.
        game.Engine.Start(StartScene.Name);
        var app = AppManager.Instance!;
        app.appUpdateJsonUrl = server.Url("slow.json", new(200, "", Hang: true));
        game.Step();
        Assert.False(app.FetchDone);
        // Just short of the timeout the start scene still waits; at it, the fetch is cancelled and consent follows.
        game.Step((int)(NoticeFetcher.Timeout.TotalSeconds * 60) - 2);
        Assert.False(app.FetchDone);
        // With a timeout of N frames, the first step and the N - 2 after it make N - 1, still
        // waiting; three more make N + 2, past the timeout.
        game.Step(3);
        Assert.True(app.FetchDone);
        Assert.NotNull(AdsManager.Instance!.Consent!.Form);
        Assert.Contains(game.Log, l => l.Contains("no answer from", StringComparison.Ordinal));
        Assert.True(Ended(app.PendingFetch!), "the cancelled fetch did not end");
    }

    [Fact]
    public void The_version_number_deletes_the_points_and_rejects_anything_else()
    {
        // Deleting the points turns "1.2.3" into 123 and "..7" into 7. Null comes back for text
        // without digits, for a letter or a sign, and for 99999999999, which does not fit an int.
        Assert.Equal(new int?[] { 123, 110, 19, 100, 7, null, null, null, null },
            new[] { "1.2.3", "1.10", "1.9", "1.0.0", "..7", "", "1.2b", "-1", "99999999999" }.Select(AppManager.VersionNumber));
    }
}
