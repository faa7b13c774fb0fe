using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The online leaderboard over its HTTP API (v1). Calls come from the main thread and return at
/// once; the requests run one at a time in the background and their outcome is posted back to
/// the main thread, where the outbox and the run state in the progress store are changed. A
/// server that cannot be reached (down, slow, offline) is tried again with a growing wait
/// (<see cref="Backoff"/>); a run the server turns down is kept as "Not verified" with its reason.
/// The player's token lives only in <see cref="OnlinePlayerFile"/> (user-only) and is never logged.
/// </summary>
public sealed class OnlineLeaderboard : IOnlineBoards, IDisposable
{
    public const string Board = "endless";
    public const string AllTimeBoard = "endless-all";
    public const string WeekBoard = "endless-week";

    private readonly Uri _server;
    private readonly HttpClient _http;
    private readonly OnlinePlayerFile _playerFile;
    private readonly Func<TimeSpan, Task> _wait;
    private readonly SemaphoreSlim _oneAtATime = new(1, 1);

    // main thread
    private bool _sending;
    private bool _retryWaiting;
    private int _failures;
    private int _polls;

    /// <param name="server">An address <see cref="OnlineAddress.Check"/> accepted.</param>
    /// <param name="dataFolder">The game's data folder (the player file, the replays).</param>
    /// <param name="handler">The HTTP stack (tests give their own).</param>
    /// <param name="wait">How a wait between tries is made (tests shorten it).</param>
    public OnlineLeaderboard(Uri server, string dataFolder, HttpMessageHandler? handler = null, Func<TimeSpan, Task>? wait = null,
        TimeSpan? timeout = null)
    {
        _server = server;
        DataFolder = dataFolder;
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }, disposeHandler: true)
        {
            BaseAddress = server,
            Timeout = timeout ?? TimeSpan.FromSeconds(10),
        };
        _playerFile = new OnlinePlayerFile(Path.Combine(dataFolder, OnlinePlayerFile.FileName));
        _wait = wait ?? (d => Task.Delay(d));
    }

    public string DataFolder { get; }

    public string? PlayerId => _playerFile.For(_server)?.PlayerId;

    public bool Offline { get; private set; }

    public int Version { get; private set; }

    /// <summary>The wait before try number <paramref name="failures"/> + 1: 2 s, 4 s, 8 s, … at most 5 minutes.</summary>
    public static TimeSpan Backoff(int failures) =>
        TimeSpan.FromSeconds(Math.Min(300, 2 * Math.Pow(2, Math.Clamp(failures - 1, 0, 16))));

    /// <summary>The wait before asking again whether the last run was checked: 1 s at first, then longer, at most 30 s.</summary>
    public static TimeSpan PollWait(int polls) => TimeSpan.FromSeconds(polls < 10 ? 1 : Math.Min(30, polls - 8));

    public void SendOutbox()
    {
        if (_sending || _retryWaiting) return;
        var name = GamePreferences.PlayerName;
        if (PlayerNameRules.Check(name, out _) is not { } player) return; // not signed in: nothing is sent
        var entries = OnlineOutbox.Read();
        var follow = OnlineOutbox.LastRun is { } last && OnlineOutbox.LastState == "pending" ? last : (Guid?)null;
        var known = _playerFile.For(_server);
        if (entries.Count == 0 && follow is null && known is not null && known.Name == player) return;
        var replayFolder = Path.Combine(DataFolder, "replays");
        _sending = true;
        Background(() => SendAsync(player, entries, follow, replayFolder));
    }

    /// <summary>What the background work found, applied on the main thread.</summary>
    private sealed record Outcome(bool Reached, List<(Guid Run, string State)> Answered, Guid? Follow, bool Decided);

    private async Task<Action> SendAsync(string name, List<OutboxEntry> entries, Guid? follow, string replayFolder)
    {
        var answered = new List<(Guid, string)>();
        try
        {
            var me = await SignInAsync(name);
            foreach (var e in entries)
            {
                var state = await SubmitAsync(me, e, replayFolder);
                answered.Add((e.RunId, state));
                if (state == "pending") follow = e.RunId;
            }
            var decided = false;
            if (follow is { } run && !answered.Any(a => a.Item1 == run && a.Item2 != "pending"))
            {
                var state = await RunStateAsync(run);
                if (state != "pending")
                {
                    answered.Add((run, state));
                    decided = true;
                }
            }
            return () => Apply(new Outcome(true, answered, follow, decided));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or ServerBusyException
                                      or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Debug.Log("leaderboard: the server could not be reached, the run will be sent later: " + e.Message);
            return () => Apply(new Outcome(false, answered, follow, false));
        }
    }

    private void Apply(Outcome o)
    {
        _sending = false;
        using (PlayerPrefs.Batch())
        {
            foreach (var (run, state) in o.Answered)
            {
                if (state != "pending" || OnlineOutbox.Read().Any(e => e.RunId == run)) OnlineOutbox.Remove(run);
                OnlineOutbox.SetState(run, state);
            }
        }
        Offline = !o.Reached;
        Version++;
        if (!o.Reached)
        {
            _failures++;
            Later(Backoff(_failures));
            return;
        }
        _failures = 0;
        if (o.Follow is not null && !o.Decided && OnlineOutbox.LastState == "pending") Later(PollWait(_polls++));
        else _polls = 0;
    }

    /// <summary>Sends again after <paramref name="wait"/> (wall time; frames go on meanwhile).</summary>
    private void Later(TimeSpan wait)
    {
        _retryWaiting = true;
        // a short wait is promised to the main thread, so a headless run waits for the answer as a window would see it
        var promise = wait <= TimeSpan.FromSeconds(1.5) ? MainThread.Expect() : null;
        _ = Task.Run(async () =>
        {
            await _wait(wait);
            void Again()
            {
                _retryWaiting = false;
                SendOutbox();
            }
            if (promise is not null) promise.Post(Again);
            else MainThread.Post(Again);
        });
    }

    public void Read(OnlineTab tab, int count, Action<OnlineBoardPage> done)
    {
        var me = PlayerId;
        string? path = tab switch
        {
            OnlineTab.Everyone => $"v1/boards/{AllTimeBoard}/top?limit={count}",
            OnlineTab.ThisWeek => $"v1/boards/{WeekBoard}/top?limit={count}",
            _ when me is null => null,
            _ => $"v1/boards/{AllTimeBoard}/around/{Uri.EscapeDataString(me)}?n={Math.Max(0, (count - 1) / 2)}",
        };
        if (path is null)
        {
            done(new OnlineBoardPage([]));
            return;
        }
        Background(async () =>
        {
            OnlineBoardPage page;
            try
            {
                using var answer = await _http.GetAsync(path);
                page = answer.IsSuccessStatusCode
                    ? new OnlineBoardPage(Entries(await answer.Content.ReadAsStringAsync()))
                    : new OnlineBoardPage(null, OnlineOutbox.OfflineText);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException
                                          or InvalidOperationException or FormatException)
            {
                page = new OnlineBoardPage(null, e is JsonException or InvalidOperationException or FormatException
                    ? "The board could not be read" : OnlineOutbox.OfflineText);
            }
            return () => done(page);
        }, exclusive: false);
    }

    private static List<OnlineEntry> Entries(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var list = new List<OnlineEntry>();
        foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
            list.Add(new OnlineEntry(e.GetProperty("rank").GetInt32(), e.GetProperty("playerId").GetString() ?? "",
                e.GetProperty("name").GetString() ?? "", e.GetProperty("score").GetInt32(), e.GetProperty("runId").GetString() ?? ""));
        return list;
    }

    /// <summary>Runs <paramref name="work"/> off the main thread and its result on it (requests one at a time unless not <paramref name="exclusive"/>).</summary>
    private void Background(Func<Task<Action>> work, bool exclusive = true)
    {
        var post = MainThread.Expect();
        _ = Task.Run(async () =>
        {
            Action then;
            if (exclusive) await _oneAtATime.WaitAsync();
            try
            {
                then = await work();
            }
            catch (Exception e)
            {
                // a fault of ours, not the network's: told once, the game goes on
                then = () =>
                {
                    _sending = false;
                    Debug.LogError("leaderboard: " + e.GetType().Name + ": " + e.Message);
                };
            }
            finally
            {
                if (exclusive) _oneAtATime.Release();
            }
            post.Post(then);
        });
    }

    /// <summary>The player as the server knows them: registered once, renamed when the name changed.</summary>
    private async Task<OnlinePlayer> SignInAsync(string name)
    {
        if (_playerFile.For(_server) is { } known)
        {
            if (known.Name == name) return known;
            using var rename = Request(HttpMethod.Put, $"v1/players/{Uri.EscapeDataString(known.PlayerId)}/name", known.Token,
                Json(w => w.WriteString("name", name)));
            using var renamed = await _http.SendAsync(rename);
            Busy(renamed);
            if (renamed.StatusCode is HttpStatusCode.Unauthorized) return await RegisterAsync(name); // the server forgot the player
            if (!renamed.IsSuccessStatusCode)
            {
                Debug.LogWarning($"leaderboard: the new name was refused ({(int)renamed.StatusCode}: {await Error(renamed)}); still playing as {known.Name} there");
                return known;
            }
            var now = known with { Name = name };
            _playerFile.Save(_server, now);
            Debug.Log("leaderboard: renamed to " + name);
            return now;
        }
        return await RegisterAsync(name);
    }

    private async Task<OnlinePlayer> RegisterAsync(string name)
    {
        using var register = Request(HttpMethod.Post, "v1/players", null, Json(w => w.WriteString("name", name)));
        using var answer = await _http.SendAsync(register);
        Busy(answer);
        if (answer.StatusCode != HttpStatusCode.Created)
            throw new ServerBusyException($"registering was refused ({(int)answer.StatusCode}: {await Error(answer)})");
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var me = new OnlinePlayer(doc.RootElement.GetProperty("playerId").GetString() ?? "",
            doc.RootElement.GetProperty("token").GetString() ?? "", name);
        _playerFile.Save(_server, me);
        Debug.Log($"leaderboard: signed in to {_server.Host} as {name}");
        return me;
    }

    /// <summary>Sends one run; the state the server gives it ("pending", "verified", "refused:REASON").</summary>
    private async Task<string> SubmitAsync(OnlinePlayer me, OutboxEntry e, string replayFolder)
    {
        var files = new List<string>();
        foreach (var name in e.Replays)
        {
            // a name from the store stays inside the replay folder
            var path = Path.Combine(replayFolder, Path.GetFileName(name));
            if (!File.Exists(path)) return "refused:its replay " + Path.GetFileName(name) + " is no longer kept";
            files.Add(Convert.ToBase64String(await File.ReadAllBytesAsync(path)));
        }
        using var submit = Request(HttpMethod.Post, "v1/runs", me.Token, Json(w =>
        {
            w.WriteString("runId", e.RunId.ToString("D"));
            w.WriteString("board", e.Board);
            w.WriteNumber("claimedTotal", e.ClaimedTotal);
            w.WriteStartArray("replays");
            foreach (var f in files) w.WriteStringValue(f);
            w.WriteEndArray();
        }));
        using var answer = await _http.SendAsync(submit);
        Busy(answer);
        if (answer.IsSuccessStatusCode) return StateOf(await answer.Content.ReadAsStringAsync());
        if (answer.StatusCode == HttpStatusCode.Unauthorized)
        {
            _playerFile.Forget(_server);
            throw new ServerBusyException("the server does not know this player's token; registering again");
        }
        var reason = await Error(answer);
        Debug.LogWarning($"leaderboard: run {e.RunId:D} refused ({(int)answer.StatusCode}: {reason})");
        return "refused:" + reason;
    }

    private async Task<string> RunStateAsync(Guid run)
    {
        using var answer = await _http.GetAsync($"v1/runs/{run:D}");
        Busy(answer);
        if (answer.StatusCode == HttpStatusCode.NotFound) return "refused:the server does not have it";
        if (!answer.IsSuccessStatusCode) throw new ServerBusyException($"the run's state could not be read ({(int)answer.StatusCode})");
        return StateOf(await answer.Content.ReadAsStringAsync());
    }

    private static string StateOf(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var status = doc.RootElement.GetProperty("status").GetString();
        if (status != "refused") return status == "verified" ? "verified" : "pending";
        var reason = doc.RootElement.TryGetProperty("reason", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : "refused";
        if (doc.RootElement.TryGetProperty("divergingFrame", out var f) && f.ValueKind == JsonValueKind.Number)
            reason += string.Create(CultureInfo.InvariantCulture, $" (frame {f.GetInt32()})");
        return "refused:" + reason;
    }

    /// <summary>A server that says it is away or too busy (5xx, 429) counts as not reached.</summary>
    private static void Busy(HttpResponseMessage answer)
    {
        if ((int)answer.StatusCode >= 500 || answer.StatusCode == HttpStatusCode.TooManyRequests || answer.StatusCode == HttpStatusCode.RequestTimeout)
            throw new ServerBusyException($"the server answered {(int)answer.StatusCode}");
    }

    private static async Task<string> Error(HttpResponseMessage answer)
    {
        var text = await answer.Content.ReadAsStringAsync();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String) return e.GetString()!;
        }
        catch (JsonException)
        {
        }
        return answer.ReasonPhrase ?? "refused";
    }

    private static HttpRequestMessage Request(HttpMethod method, string path, string? token, HttpContent content)
    {
        var r = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null) r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return r;
    }

    private static ByteArrayContent Json(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        var content = new ByteArrayContent(buffer.ToArray());
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = Encoding.UTF8.WebName };
        return content;
    }

    public void Dispose() => _http.Dispose();

    private sealed class ServerBusyException(string message) : Exception(message);
}
