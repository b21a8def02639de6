/*
 * Measures how quickly the room service's computer players answer while many matches run at once,
 * with server and clients in one process. RunAsync starts the server on a temporary folder, has
 * PaidPhoneAsync register, fund and connect one CpuPhone per match, then runs PlayAsync on all of
 * them together and prints rates and percentiles. Listener calls go into each phone's queue;
 * PlayAsync takes them out in order and replays the inputs on its own LudoMatch, which tells it
 * whose turn it is. The entry fee has to be paid before the match is started.
 */
using System.Diagnostics;
using System.Globalization;
using System.Threading.Channels;
using Kavro.Game.Platform;
using Kavro.Protocol;
using Kavro.Protocol.Api;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;
using Kavro.RoomClient;
using Kavro.Server;
using Kavro.Server.Accounts;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

/// <summary>
/// Many four-seat coin matches against the service's computer players at once (one seat the
/// expert), each played to the end by a real room client on loopback: what one computer turn
/// costs the service under that load, from the person's last input to the computers' reply.
/// </summary>
static class ComputerMatches
{
    public static async Task<int> RunAsync(int matches, double think)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kavro-cpubench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            // The raised limits let one machine send a whole crowd's sign-ins and inputs. The
            // think time is part of each measured reply, so a run with 0 shows the service's own
            // cost.
            await using var server = await ServerHost.StartAsync(new ServerStartOptions
            {
                Url = "http://127.0.0.1:0", DataFolder = folder, EnvironmentName = "Development",
                Configuration =
                {
                    ["Logging:LogLevel:Default"] = "Warning",
                    ["Kavro:RateLimits:SignInPerWindow"] = "100000000",
                    ["Kavro:RateLimits:RegisterPerWindow"] = "100000000",
                    ["Kavro:Rooms:EventsPerSecond"] = "100000",
                    ["Kavro:Rooms:EventBurst"] = "100000",
                    ["Kavro:Rooms:ComputerThinkSeconds"] = think.ToString(CultureInfo.InvariantCulture),
                },
            });
            // Port 0 lets the system pick a free port, so the address can only be read once the
            // server is up.
            var url = server.BaseAddress.GetLeftPart(UriPartial.Authority);
            using var http = new HttpClient { BaseAddress = server.ApiBase };
            var sw = Stopwatch.StartNew();
            var phones = new CpuPhone[matches];
            // Sixteen set-ups run at a time, each writing only its own slot of the array; their
            // time is kept out of the match figures by the restart below.
            await Parallel.ForEachAsync(Enumerable.Range(0, matches), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
                phones[i] = await PaidPhoneAsync(server, http, url, i));
            Console.WriteLine($"{matches} accounts registered, paid and signed in in {sw.Elapsed.TotalSeconds:F1} s");

            var replies = new System.Collections.Concurrent.ConcurrentBag<double>();
            var inputs = 0L;
            sw.Restart();
            await Task.WhenAll(phones.Select(p => Task.Run(async () => Interlocked.Add(ref inputs, await p.PlayAsync(replies)))));
            var seconds = sw.Elapsed.TotalSeconds;
            Console.WriteLine($"{matches} matches of four seats played to the end in {seconds:F1} s: {inputs} inputs, {inputs / seconds:F0} a second");
            var s = replies.ToArray();
            Array.Sort(s);
            // Picks by rank from the sorted samples, clamped to the last one: with 200 samples
            // P(0.5) reads index 100, and P(1) would be 200 but becomes 199, the maximum.
            double P(double q) => s[Math.Min(s.Length - 1, (int)(q * s.Length))];
            Console.WriteLine($"the computers' first reply after the person's input: p50 {P(0.5):F1} ms, p99 {P(0.99):F1} ms, max {P(1):F1} ms over {s.Length}"
                + (think > 0 ? $" (think {think} s included)" : ""));
            foreach (var p in phones) await p.Rooms.DisposeAsync();
            return 0;
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the server has
            // stopped, which would block the delete on some systems.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static async Task<CpuPhone> PaidPhoneAsync(RunningServer server, HttpClient http, string url, int i)
    {
        var mobile = (6_000_000_000L + Random.Shared.NextInt64(0, 999_999_999L)).ToString(CultureInfo.InvariantCulture);
        const string password = "bench-pass";
        async Task<string> PostAsync(string endpoint, params (string, string)[] fields)
        {
            using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
            return await (await http.PostAsync($"application/{endpoint}.php", form)).Content.ReadAsStringAsync();
        }
        await PostAsync("user_insert", ("user_id", "USER" + mobile), ("username", "P" + i), ("phone", mobile), ("password", password), ("referral_id", "RF" + mobile));
        await using (var scope = server.Services.CreateAsyncScope())
        {
            var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
            var user = await ledger.Db.Set<User>().AsNoTracking().FirstAsync(u => u.Mobile == mobile);
            await ledger.RunAsync(user.Id, async w =>
            {
                // The grant goes to the special balance (the order is bonus, special, win) and
                // covers the fee of 100 paid below.
                await w.PostAsync("bench_grant", "bench-grant:" + mobile, new Coins(0, 1000, 0), null);
                return true;
            }, false);
            // Read again after the grant, since the new balances sent to the server are worked out
            // from what the account holds now.
            var b = await ledger.Db.Set<User>().AsNoTracking().FirstAsync(u => u.Id == user.Id);
            var before = new Coins(b.BonusCoin, b.SpecialCoin, b.WinCoin);
            // Change is added, not subtracted: it already carries the fee as a reduction. The
            // signature and the form must then hold the same three numbers.
            var after = before + CoinRules.SplitEntryFee(before, 100, useBonus: false)!.Value.Change;
            string N(long v) => v.ToString(CultureInfo.InvariantCulture);
            var token = RequestSignature.Sign(SigningKey.Development, mobile, password, N(after.Bonus), N(after.Special), N(after.Win));
            var paid = await PostAsync("update_coin2", ("bonus_coin", N(after.Bonus)), ("special_coin", N(after.Special)), ("win_coin", N(after.Win)),
                ("phone", mobile), ("password", password), ("token", token));
            // Accepts a reply whose second colon-separated part is 1, whatever follows it.
            if (paid.Split(':') is not [_, "1", ..]) throw new InvalidOperationException("the entry fee was refused: " + paid);
        }
        var phone = new CpuPhone(url);
        phone.Rooms.Connect(RoomEvents.Region, mobile, password);
        // Takes the connected call off the queue, so the phone is handed over only once the
        // service can be used.
        await phone.NextAsync();
        return phone;
    }
}

/// <summary>One phone: every listener call queued in order.</summary>
sealed class CpuPhone : IRoomListener
{
    /// <summary>
    /// Unbounded, so a listener call never waits for PlayAsync to catch up.
    /// </summary>
    readonly Channel<(string What, byte Code, string[] Payload, int Seat, RoomInfo? Room)> heard = Channel.CreateUnbounded<(string, byte, string[], int, RoomInfo?)>();

    public CpuPhone(string url)
    {
        // Callbacks run at once on whichever thread delivers them; the queue is what carries them
        // over to the playing task.
        Rooms = new SignalRRoomService(url, a => a(), line => Console.Error.WriteLine(line));
        Rooms.AddListener(this);
    }

    public SignalRRoomService Rooms { get; }

    /// <summary>
    /// Two minutes of silence raise a TimeoutException, so a stalled match ends the run instead of
    /// hanging it.
    /// </summary>
    public async Task<(string What, byte Code, string[] Payload, int Seat, RoomInfo? Room)> NextAsync() =>
        await heard.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(120));

    /// <summary>
    /// Drops calls of other kinds on the way to the next event, so call it only while the match
    /// still has one to come.
    /// </summary>
    async Task<(byte Code, string[] Payload, int Seat)> EventAsync()
    {
        while (true)
            if (await NextAsync() is { What: "event" } e) return (e.Code, e.Payload, e.Seat);
    }

    /// <summary>Plays the person's seat to the end (its first movable token each time); returns the inputs the match took.</summary>
    public async Task<long> PlayAsync(System.Collections.Concurrent.ConcurrentBag<double> replies)
    {
        // Fee matches the 100 already paid, and Colour 4 is the person's seat, the Human entry in
        // Kinds. Seats count from 1, so ExpertSeat 2 is the second entry.
        Rooms.StartComputerMatch(new ComputerMatchOptions
        {
            Fee = 100, Seats = 4, Colour = 4, ExpertSeat = 2, Kinds = [SeatKind.Computer, SeatKind.ExpertComputer, SeatKind.Computer, SeatKind.Human],
            Names = ["Viraaj", "Bhavya", "Tia", "YOU"], Ids = ["USER10000", "USER10001", "USER10002", ""],
        });
        // A failed creation carries no room, so the null check turns it into an exception.
        RoomInfo? room = null;
        while (room is null) if (await NextAsync() is { What: "joined" or "create failed" } j) room = j.Room ?? throw new InvalidOperationException("no match");
        // The local match must begin with the seat the service chose, or its turns would not line
        // up with the incoming events.
        var match = LudoMatch.New(4, int.Parse(room.Properties["first"], CultureInfo.InvariantCulture));
        // handedOver is the timestamp at which the turn left the person, or 0 when no reply is
        // being timed.
        long inputs = 0, handedOver = 0;
        while (!match.IsOver)
        {
            var seat = match.Seat;
            if (seat != 4)
            {
                var (code, payload, from) = await EventAsync();
                // Clearing the stamp means only the first computer event after the person's turn
                // is timed, not the later seats' inputs.
                if (handedOver != 0) { replies.Add(Stopwatch.GetElapsedTime(handedOver).TotalMilliseconds); handedOver = 0; }
                if (from != seat) throw new InvalidOperationException($"seat {from} played in seat {seat}'s turn");
                var input = code == RoomEvents.DieRolled ? MatchInput.Roll(seat, int.Parse(payload[0], CultureInfo.InvariantCulture)) : MatchInput.Move(seat, payload[0]);
                match = Play(match, input);
                inputs++;
                continue;
            }
            // The service rolls the die; the local match takes the value from the event that comes
            // back.
            Rooms.RequestRoll();
            var (_, die, _) = await EventAsync();
            match = Play(match, MatchInput.Roll(4, int.Parse(die[0], CultureInfo.InvariantCulture)));
            inputs++;
            if (match.Phase == MatchPhase.ToChoose)
            {
                // The lowest set bit is the first movable token: mask 0110 gives 1, the seat's
                // second token, sent as "g2". The ToChoose check comes first because an empty mask
                // has no such bit.
                var token = LudoRules.FirstToken(4) + System.Numerics.BitOperations.TrailingZeroCount(match.MovableMask(4, match.Die));
                Rooms.Raise(RoomEvents.TokenMoved, ["g" + (token - LudoRules.FirstToken(4) + 1).ToString(CultureInfo.InvariantCulture)]);
                // Applied locally straight away, without waiting for an event about the person's
                // own move.
                match = Play(match, MatchInput.Move(4, token));
                inputs++;
            }
            // If the person keeps the turn, the clock stays off and the loop rolls again.
            if (match.Seat != 4) handedOver = Stopwatch.GetTimestamp();
        }
        // The local match is over before the service has said so; waiting here keeps the
        // connection open until it has.
        while ((await NextAsync()).What != "match ended") { }
        return inputs;
    }

    /// <summary>
    /// Throws on a refused input, so a local match that differs from the service's stops the run at
    /// that input.
    /// </summary>
    static LudoMatch Play(LudoMatch m, MatchInput input)
    {
        var step = LudoMatch.Play(m, input);
        return step.Outcome.Accepted ? step.State : throw new InvalidOperationException($"{input} refused: {step.Outcome.Reason}");
    }

    void Add(string what, byte code = 0, string[]? payload = null, int seat = 0, RoomInfo? room = null) => heard.Writer.TryWrite((what, code, payload ?? [], seat, room));
    void IRoomListener.OnConnected() => Add("connected");
    void IRoomListener.OnConnectFailed(string why) => throw new InvalidOperationException(why);
    void IRoomListener.OnJoined(RoomInfo room) => Add("joined", room: room);
    void IRoomListener.OnCreateFailed(string why) => Add("create failed");
    void IRoomListener.OnEvent(byte code, string[] payload, RoomPlayer sender) => Add("event", code, payload, sender.Seat);
    void IRoomListener.OnMatchEnded(MatchResult result) => Add("match ended");
    /// <summary>
    /// Refusals are printed but not queued, so PlayAsync doesn't see them.
    /// </summary>
    void IRoomListener.OnRefused(string what, string why) => Console.Error.WriteLine($"refused {what}: {why}");
}
