using System.Globalization;
using Kavro.Engine;
using Kavro.Game;
using Kavro.Game.Board;
using Kavro.Game.Platform;
using Kavro.Game.Shell;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;
using Kavro.RoomClient;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The whole game as one app, headless, against the real server and its room service. Frames
/// are paced a little in real time, so virtual waits (the search, the turn timer) leave the room
/// service time to answer.
/// </summary>
public sealed class AppPhone : IDisposable
{
    readonly string folder;

    AppPhone(RoomServer server, Account account, int seed, string? roomsUrl, string? folder = null, bool friends = false)
    {
        this.folder = folder ?? Path.Combine(Path.GetTempPath(), "kavro-app-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(this.folder);
        Account = account;
        Share = new MemoryClipboardShare();
        var app = GameApp.Create(new GameOptions
        {
            ServerUrl = server.Url, DataFolder = this.folder, Random = new Random(seed), Share = Share,
            Rooms = a => new SignalRRoomService(roomsUrl ?? server.Url, a.Post, Note, () => a.TryGet<Kavro.Game.Account.DeviceKey>()?.Value),
            Friends = friends ? a => new SignalRFriendService(server.Url, a.Post, Note) : null,
            Log = Note,
        });
        app.DebugLog = Note;
        Host = new HeadlessHost(app);
    }

    readonly List<string> log = [];
    void Note(string line) { lock (log) log.Add(line); }
    /// <summary>The app's last log lines, for a failure's message.</summary>
    public string LastLog { get { lock (log) return string.Join(" | ", log.TakeLast(12)); } }

    public Account Account { get; }
    public HeadlessHost Host { get; }
    public App App => Host.App;
    public MemoryClipboardShare Share { get; }
    public string Screen => Host.ScreenName;

    /// <summary>Starts the game and signs in through its screens; it lands in the lobby.</summary>
    /// <param name="friends">The game also opens its friends connection (news, invitations, watching).</param>
    public static AppPhone SignIn(RoomServer server, Account account, int? seed = null, string? roomsUrl = null, string? folder = null, bool friends = false)
    {
        var p = new AppPhone(server, account, seed ?? Random.Shared.Next(), roomsUrl, folder, friends);
        p.Host.Frame();
        p.Until(() => p.Screen != "start", "the start screen to finish");
        if (p.Screen != "login") { p.App.SwitchTo("login"); p.Host.Frame(); }
        p.Host.Type("mobile", account.Mobile);
        p.Host.Type("password", account.Password);
        p.Host.Tap("loginadd");
        p.Until(() => p.Screen == ScreenNames.Lobby && !p.Host.Visible("loading"), "the lobby");
        if (p.Visible("tc")) p.Host.Tap("accept");
        if (p.Visible("pop") && p.Host.Exists("cross1")) p.Host.Tap("cross1");
        return p;
    }

    /// <summary>Runs paced frames until the condition holds (virtual seconds; a real-time bound too).</summary>
    public void Until(Func<bool> condition, string what, double seconds = 30, Action? eachFrame = null)
    {
        var end = App.Time + seconds;
        var real = DateTime.UtcNow.AddSeconds(Math.Max(60, seconds * 0.5));
        while (!condition())
        {
            if (App.Time >= end || DateTime.UtcNow > real)
                throw new HostException($"waited {seconds:0.##} s for {what}; screen '{Screen}'" + (Host.Exists("pop") && Host.Visible("pop") ? $", pop-up '{Host.Text("pop_text")}'" : "") + "; log: " + LastLog);
            eachFrame?.Invoke();
            Host.Frame();
            // Meeting screens, and the watch screen (the service holds its news back a few real seconds), wait on
            // the service in virtual time: closer to real time there.
            Thread.Sleep(Screen is ScreenNames.CoinMatchColourChoice or ScreenNames.PrivateTableColourChoice or ScreenNames.Lobby
                or ScreenNames.Watch or ScreenNames.Friends ? 8 : 1);
        }
    }

    public void UntilScreen(string screen, double seconds = 30) => Until(() => Screen == screen, $"screen '{screen}'", seconds);

    public bool Visible(string node) => Host.Exists(node) && Host.Visible(node);
    public string Text(string node) => Host.Text(node);
    public void Tap(string node) => Host.Tap(node);

    /// <summary>The player's part on the online board: roll when the die waits, move the first offered token.</summary>
    public void PlayTurn()
    {
        if (Screen != ScreenNames.OnlineBoard) return;
        if (Host.CanTap("p4/d4")) { Host.Tap("p4/d4"); return; }
        for (var n = 1; n <= 4; n++)
            if (Host.CanTap($"{GamePlayScreen.BoardFrame}/b{n}")) { Host.Tap($"{GamePlayScreen.BoardFrame}/b{n}"); return; }
    }

    readonly Kavro.Protocol.Players.Xoshiro256 choices = new(11);

    /// <summary>
    /// The player's part, chosen as the expert computer would choose it (the dice stay the service's):
    /// a match the test needs won ends that way more often, by choices alone.
    /// </summary>
    public void PlayWell()
    {
        if (Screen != ScreenNames.OnlineBoard) return;
        if (Host.CanTap("p4/d4")) { Host.Tap("p4/d4"); return; }
        var m = App.Record().Match;
        if (m.Seat == 4 && m.Phase == MatchPhase.ToChoose
            && Kavro.Protocol.Players.SeatPlayers.Choose(Kavro.Protocol.SeatKind.ExpertComputer, in m, choices).Token is var token && token != LudoRules.NoToken)
        {
            var node = $"{GamePlayScreen.BoardFrame}/b{token - LudoRules.FirstToken(4) + 1}";
            if (Host.CanTap(node)) { Host.Tap(node); return; }
        }
        PlayTurn();
    }

    /// <summary>Opens the coin game for two on the colour screen with this fee.</summary>
    public void ToCoinColourScreen(int fee)
    {
        Tap("vsmp2");
        UntilScreen(ScreenNames.CoinMatchColourChoice);
        for (var f = 50; f < fee; f = Kavro.Game.Match.EntryFeeStepper.Steps[Array.IndexOf(Kavro.Game.Match.EntryFeeStepper.Steps, f) + 1]) Tap("plus");
        Assert.Equal(fee.ToString(CultureInfo.InvariantCulture), Text("coin"));
    }

    /// <summary>The app's data folder (a window opened again on it finds what this one kept).</summary>
    public string Folder => folder;

    /// <summary>The window is gone without a word (killed): its connection drops, nothing leaves, the folder stays.</summary>
    public async Task KillAsync()
    {
        killed = true;
        if (App.TryGet<IRoomService>() is SignalRRoomService rooms) await rooms.DisposeAsync();
    }

    bool killed;

    public void Dispose()
    {
        if (killed) return;
        App.TryGet<IRoomService>()?.Disconnect();
        App.TryGet<IFriendService>()?.Disconnect();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// The other side as a plain room client: it plays its seat the way a board does (asks for its die,
/// moves its first movable token) and keeps the rules' own copy of the match to know what is legal.
/// </summary>
public static class Peer
{
    /// <summary>Plays until the service ends the match, or until <paramref name="stop"/> says so after one of its own moves.</summary>
    public static async Task<MatchResult?> PlayAsync(Phone peer, int seat, Func<int, bool>? stop = null, CancellationToken ct = default)
    {
        var state = MatchState.New(2, 4);
        var movable = new int[4];
        var pending = 0;
        var rolls = 0;
        if (state.Seat == seat) peer.Rooms.RequestRoll();
        while (!ct.IsCancellationRequested)
        {
            var h = await peer.NextAsync("event or end", h => h.What == "match ended" || h.Code is RoomEvents.DieRolled or RoomEvents.TokenMoved, 300, ["event", "match ended"]);
            if (h.What == "match ended") return h.Result;
            if (h.Code == RoomEvents.DieRolled)
            {
                var die = int.Parse(h.Payload![0], CultureInfo.InvariantCulture);
                rolls++;
                if (state.Movable(die, movable) == 0) state.ApplyNoMove(die);
                else if (state.Seat == seat)
                {
                    var token = movable[0];
                    peer.Rooms.Raise(RoomEvents.TokenMoved, ["g" + (token - LudoRules.FirstToken(seat) + 1).ToString(CultureInfo.InvariantCulture)]);
                    state.ApplyMove(token, die);
                }
                else { pending = die; continue; }
            }
            else
            {
                var other = state.Seat;
                state.ApplyMove(LudoRules.FirstToken(other) + RoomEvents.TokenNumber(h.Payload![0]) - 1, pending);
            }
            if (stop?.Invoke(rolls) == true) return null;
            if (!state.IsOver && state.Seat == seat) peer.Rooms.RequestRoll();
        }
        return null;
    }
}
