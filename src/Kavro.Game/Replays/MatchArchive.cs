using System.Text.Json;
using System.Text.Json.Serialization;
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Protocol.Players;

namespace Kavro.Game.Replays;

/// <summary>
/// The recent matches played on this machine and the tally of the player's own rolls, in one file of
/// the data folder (memory without one). Written whole and atomically; a damaged file reads as empty.
/// Sign-out leaves it: the matches and rolls were played here either way.
/// </summary>
public sealed class MatchArchive
{
    public const string FileName = "matches.json";
    /// <summary>The newest matches kept; older ones drop off.</summary>
    public const int MaxMatches = 200;

    private readonly string? _path;
    private readonly Action<string> _log;
    private List<ArchivedMatch> _matches = new();

    public MatchArchive(string? folder, Action<string>? log = null)
    {
        _path = folder == null ? null : Path.Combine(folder, FileName);
        _log = log ?? (_ => { });
        Load();
    }

    /// <summary>The app's archive: a file in the data folder when the app keeps its settings there, else memory.</summary>
    /// <summary>The log kept last and its entry: a result screen that opens again for the same match keeps it once.</summary>
    internal Protocol.Rules.MatchLog? KeptLog;
    internal ArchivedMatch? KeptLast;

    public static MatchArchive Of(App app)
    {
        if (app.TryGet<MatchArchive>() is { } a) return a;
        var o = app.TryGet<GameOptions>();
        var archive = new MatchArchive(o is { DataFolder: not null, Store: null } ? o.DataFolder : null, app.Log);
        app.SetService(archive);
        return archive;
    }

    /// <summary>Newest first.</summary>
    public IReadOnlyList<ArchivedMatch> Matches => _matches;
    public DiceCounts Dice { get; private set; } = new();

    public ArchivedMatch? Find(long id) => _matches.FirstOrDefault(m => m.Id == id);

    /// <summary>Keeps a finished match and counts the player's rolls of it.</summary>
    public ArchivedMatch Add(ArchivedMatch match, IEnumerable<int> ownRolls)
    {
        var id = Math.Max(match.Id, (_matches.Count == 0 ? 0 : _matches.Max(m => m.Id)) + 1);
        var kept = match with { Id = id };
        _matches.Insert(0, kept);
        if (_matches.Count > MaxMatches) _matches.RemoveRange(MaxMatches, _matches.Count - MaxMatches);
        Dice.AddAll(ownRolls);
        Save();
        return kept;
    }

    /// <summary>Keeps an online match's dice proof beside its log.</summary>
    public void SetProof(long id, string proof)
    {
        var i = _matches.FindIndex(m => m.Id == id);
        if (i < 0) return;
        _matches[i] = _matches[i] with { Proof = proof };
        Save();
    }

    public void MarkUploaded(long id)
    {
        var i = _matches.FindIndex(m => m.Id == id);
        if (i < 0) return;
        _matches[i] = _matches[i] with { Uploaded = true };
        Save();
    }

    private sealed class FileForm
    {
        [JsonPropertyName("dice")] public string Dice { get; set; } = "";
        [JsonPropertyName("matches")] public List<ArchivedMatch> Matches { get; set; } = new();
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var form = JsonSerializer.Deserialize<FileForm>(File.ReadAllText(_path));
            if (form == null) return;
            _matches = form.Matches.Where(m => m is { Names.Length: 4, Labels.Length: 4, Log: not null, Result: not null, Mode: not null })
                .Take(MaxMatches).ToList();
            Dice = DiceCounts.Read(form.Dice);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log($"matches: {Path.GetFileName(_path)} could not be read ({e.GetType().Name}); starting empty");
            _matches = new();
            Dice = new();
        }
    }

    private void Save()
    {
        if (_path == null) return;
        try
        {
            AtomicFile.Write(_path, JsonSerializer.Serialize(new FileForm { Dice = Dice.Write(), Matches = _matches }), ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"matches: could not write {Path.GetFileName(_path)} ({e.GetType().Name})");
        }
    }
}
