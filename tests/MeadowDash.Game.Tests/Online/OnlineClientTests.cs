/*
 * Drives the online leaderboard client without a network or real waiting. The constructor gives
 * the client a ScriptedServer as its HTTP handler and a wait function that only notes the
 * requested delay, then starts a host with that client. Tests queue a run or set a name, call
 * SendOutbox and use Settle to run frames until the background work has posted its results. The
 * server's script (Down, RunAnswer, Decision) is set by the test thread while requests arrive from
 * the background, and its request list shows what was sent.
 */
using System.Net;
using System.Text;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Online;

/// <summary>
/// The game's side of the online leaderboard, against a scripted HTTP stack: the address rule,
/// sign-in and its token file, the outbox sent with backoff while the server cannot be reached,
/// and what the player reads meanwhile.
/// </summary>
[Collection("host")]
public sealed class OnlineClientTests : IDisposable
{
    private static readonly Uri Server = new("http://127.0.0.1:5999/");
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-online-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedServer _server = new();
    private readonly List<TimeSpan> _waits = [];
    private readonly InMemoryPreferenceStore _store = new();
    private readonly GameHost _host;
    private readonly OnlineLeaderboard _online;

    public OnlineClientTests()
    {
        Directory.CreateDirectory(_dir);
        // Records the delay and finishes at once, so backoff of several seconds costs the test no
        // time. The lock is needed because the client waits on a background thread.
        _online = new OnlineLeaderboard(Server, _dir, _server, wait: d =>
        {
            lock (_waits) _waits.Add(d);
            return Task.CompletedTask;
        });
        _host = TestLaunch.NewHost(_store, new GameServices { Online = _online },
            scenes: [new SceneDefinition("Home", () => new GameObject("home-marker"))], firstPlayDone: true);
        _host.Start("Home");
    }

    public void Dispose()
    {
        // Host and client are closed before their folder is deleted, as the client keeps its
        // player file there.
        _host.Dispose();
        _online.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The refused 127.0.0.2.example.org only looks like a loopback address: it is a host name. An
    /// address carrying a user and password is refused even over https.
    /// </summary>
    [Theory]
    [InlineData("http://leaderboard.example.org/", false)]
    [InlineData("http://192.168.1.20:8080", false)]
    [InlineData("http://127.0.0.2.example.org", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("leaderboard.example.org", false)]
    [InlineData("https://user:pw@leaderboard.example.org", false)]
    [InlineData("http://127.0.0.1:25210", true)]
    [InlineData("http://127.9.9.9/", true)]
    [InlineData("http://[::1]:8080", true)]
    [InlineData("http://localhost:8080", true)]
    [InlineData("https://leaderboard.example.org", true)]
    public void Plain_http_is_refused_except_to_a_loopback_address_and_then_the_setting_is_ignored_with_a_log_line(string address, bool used)
    {
        var file = Path.Combine(_dir, "settings.json");
        File.WriteAllText(file, $$"""{ "LeaderboardServer": "{{address}}" }""");
        using var log = MeadowDash.Engine.Debug.Capture();
        var s = GameSettings.Load(file);
        if (used)
        {
            Assert.Equal(new Uri(address).AbsoluteUri.TrimEnd('/') + "/", s.LeaderboardServer);
            Assert.Empty(log.Lines);
        }
        else
        {
            Assert.Equal("", s.LeaderboardServer);
            Assert.Single(log.Lines, l => l.StartsWith(file + ": 'LeaderboardServer' ignored: ", StringComparison.Ordinal)
                                          && l.EndsWith("playing with the local board only", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The wait is 2 to the power of the failures, in seconds: 8 failures give 256, while 9 would
    /// give 512 and are held at 300. The case of 1000 checks that a huge count still ends at the
    /// cap.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    [InlineData(8, 256)]
    [InlineData(9, 300)]
    [InlineData(1000, 300)]
    public void The_wait_between_tries_doubles_up_to_five_minutes(int failures, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), OnlineLeaderboard.Backoff(failures));

    [Fact]
    public void Signing_in_registers_once_and_keeps_the_token_only_in_a_user_only_file_never_in_the_log()
    {
        using var log = MeadowDash.Engine.Debug.Capture();
        GamePreferences.PlayerName = "Ann";
        // No run is queued here; sending with an empty outbox is enough to register the player.
        _online.SendOutbox();
        Settle(() => _online.PlayerId is not null);

        var file = Path.Combine(_dir, OnlinePlayerFile.FileName);
        // Unix file modes cannot be read on Windows, so the check is limited to other systems.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Contains(ScriptedServer.Token, File.ReadAllText(file));
        Assert.DoesNotContain(_store.Snapshot(), kv => kv.Value is string v && v.Contains(ScriptedServer.Token, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains(ScriptedServer.Token, StringComparison.Ordinal));

        // a rename is a PUT with the token; no second registration
        GamePreferences.PlayerName = "Bea";
        _online.SendOutbox();
        Settle(() => _server.Requests.Count == 2);
        // The exact list proves that the first request carries no token and that the rename did
        // not register again.
        Assert.Equal(["POST /v1/players {\"name\":\"Ann\"}", "PUT /v1/players/p-1/name {\"name\":\"Bea\"} Bearer " + ScriptedServer.Token],
            _server.Requests);

        // a new session reads the player back from the file
        using var again = new OnlineLeaderboard(Server, _dir, _server);
        // Read straight after construction, with no send and no frames, so the id can only come
        // from the file.
        Assert.Equal("p-1", again.PlayerId);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_shows_offline_and_is_tried_again_with_growing_waits_until_it_answers()
    {
        GamePreferences.PlayerName = "Ann";
        using (PlayerPrefs.Batch()) OnlineOutbox.Add(Guid.Parse("11111111-2222-3333-4444-555555555555"), "endless", 210, []);
        _server.Down = 3; // three tries fail, the fourth gets through
        using var log = MeadowDash.Engine.Debug.Capture();

        _online.SendOutbox();
        Settle(() => _online.Offline);
        Assert.Equal("Last run 210 m: " + OnlineOutbox.OfflineText, OnlineOutbox.StateText(_online.Offline));
        Assert.Empty(log.Errors); // no error for the player, only a note in the log

        // Both conditions matter: the run must have left the outbox and the client must have
        // stopped showing offline.
        Settle(() => OnlineOutbox.Read().Count == 0 && !_online.Offline);
        // Just the first three waits are compared, since following the pending check may add more.
        lock (_waits) Assert.Equal([2, 4, 8], _waits.Take(3).Select(w => (int)w.TotalSeconds));
        Assert.Equal("Last run 210 m: " + OnlineOutbox.CheckingText, OnlineOutbox.StateText(_online.Offline));
        // Failed tries are not in the list, because the server throws before recording them.
        Assert.Equal(1, _server.Requests.Count(r => r.StartsWith("POST /v1/runs", StringComparison.Ordinal)));

        // the check is followed until the server decides
        _server.Decision = """{"status":"refused","reason":"claimed 210, re-simulated 180","divergingFrame":412}""";
        Settle(() => OnlineOutbox.LastState != "pending");
        Assert.Equal("Last run 210 m: Not verified: claimed 210, re-simulated 180 (frame 412)", OnlineOutbox.StateText(_online.Offline));
    }

    [Fact]
    public void A_run_the_server_turns_down_leaves_the_outbox_with_its_reason_and_is_not_sent_again()
    {
        GamePreferences.PlayerName = "Ann";
        using (PlayerPrefs.Batch()) OnlineOutbox.Add(Guid.NewGuid(), "endless", 99, []);
        // A 400 is a final answer, unlike a failed connection: the entry is dropped and the error
        // text becomes the reason shown.
        _server.RunAnswer = (HttpStatusCode.BadRequest, """{"error":"replays: 1 to 3 replay files, base64"}""");
        _online.SendOutbox();
        Settle(() => OnlineOutbox.Read().Count == 0);
        Assert.Equal("Last run 99 m: Not verified: replays: 1 to 3 replay files, base64", OnlineOutbox.StateText(_online.Offline));
        // The id is new, so it is the unchanged total of 99 that makes Add return null.
        Assert.Null(OnlineOutbox.Add(Guid.NewGuid(), "endless", 99, [])); // the same best is not queued again
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (the background posts its results to them).</summary>
    private void Settle(Func<bool> done)
    {
        // A limit on real time, so work that never finishes fails with a message instead of
        // hanging the test run.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the background work did not come back");
            // Gives the background up to 50 ms to post something before the next frame is run to
            // pick it up.
            MainThread.WaitForExpected(TimeSpan.FromMilliseconds(50));
            _host.RunFrames(1);
        }
    }

    /// <summary>The API as the client uses it, answering from a script; it records each request.</summary>
    private sealed class ScriptedServer : HttpMessageHandler
    {
        /// <summary>
        /// A recognisable text that the tests search for in the file, the preferences and the log.
        /// </summary>
        public const string Token = "tok-SECRET-0123456789";
        /// <summary>
        /// Set by the test thread and counted down by requests on other threads, hence the Volatile
        /// and Interlocked access.
        /// </summary>
        private int _down;

        public List<string> Requests { get; } = [];

        /// <summary>How many more requests fail as if the server were away.</summary>
        public int Down
        {
            get => Volatile.Read(ref _down);
            set => Volatile.Write(ref _down, value);
        }

        public (HttpStatusCode, string) RunAnswer { get; set; } = (HttpStatusCode.Accepted, """{"runId":"x","status":"pending"}""");
        public string Decision { get; set; } = """{"status":"pending"}""";

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // With Down = 3 the counter goes to 2, 1 and 0, which throw, and then to -1, which
            // lets the fourth request through. It keeps falling after that, and negative values
            // mean the server is up.
            if (Interlocked.Decrement(ref _down) >= 0) throw new HttpRequestException("Connection refused");
            var body = request.Content is null ? "" : " " + await request.Content.ReadAsStringAsync(cancellationToken);
            var auth = request.Headers.Authorization is { } a ? $" {a.Scheme} {a.Parameter}" : "";
            var path = request.RequestUri!.AbsolutePath;
            // The body of a run is left out of the record; other requests are kept as method,
            // path, body and authorization.
            lock (Requests) Requests.Add($"{request.Method} {path}{(path == "/v1/runs" ? "" : body)}{auth}");
            // The arms are tried in order. A PUT gets the same answer whatever its path or body,
            // and a GET outside /v1/runs/ falls through to the 404.
            return (request.Method.Method, path) switch
            {
                ("POST", "/v1/players") => Answer(HttpStatusCode.Created, $$"""{"playerId":"p-1","token":"{{Token}}"}"""),
                ("PUT", _) => Answer(HttpStatusCode.OK, """{"playerId":"p-1","name":"Bea"}"""),
                ("POST", "/v1/runs") => Answer(RunAnswer.Item1, RunAnswer.Item2),
                ("GET", _) when path.StartsWith("/v1/runs/", StringComparison.Ordinal) => Answer(HttpStatusCode.OK, Decision),
                _ => Answer(HttpStatusCode.NotFound, """{"error":"no such thing"}"""),
            };
        }

        private static HttpResponseMessage Answer(HttpStatusCode code, string json) =>
            new(code) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
    }
}
