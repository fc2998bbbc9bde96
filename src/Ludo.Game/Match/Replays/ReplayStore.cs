using System.Globalization;
using Ludo.Engine.Core;

namespace Zorvik.Ludo;

/// <summary>
/// The replays of a profile: one file per finished match in the "replays" folder of the profile folder, named by the
/// time the match finished, the newest <see cref="MAX_REPLAYS"/> kept. Each file is written beside its final name and
/// renamed into place. Without a profile folder (headless clients) replays live in memory. One per client, see <see cref="For"/>.
/// </summary>
public sealed class ReplayStore
{
    public const int MAX_REPLAYS = 50;
    public const string FOLDER_NAME = "replays";
    private const string EXTENSION = ".replay.json";

    private readonly string? _folder;
    private readonly List<(string Name, string Text)> _memory = [];

    public ReplayStore(string? profileFolder) => _folder = profileFolder is null ? null : Path.Combine(profileFolder, FOLDER_NAME);

    public static ReplayStore For(EngineContext context)
    {
        if (context.Get<ReplayStore>() is { } store) return store;
        store = new ReplayStore(context.Get<GameClient>()?.Options.ProfileFolder);
        context.Set(store);
        return store;
    }

    public string? Folder => _folder;

    /// <summary>The replay the next match scene shows instead of a match (set by the replay window).</summary>
    public MatchReplay? Pending { get; set; }

    public MatchReplay? TakePending()
    {
        var pending = Pending;
        Pending = null;
        return pending;
    }

    /// <summary>Keeps a finished match; the oldest beyond <see cref="MAX_REPLAYS"/> are removed. Returns its name.</summary>
    public string Add(MatchReplay replay)
    {
        var name = UniqueName(replay.FinishedAt);
        Write(name, replay);
        return name;
    }

    /// <summary>Writes <paramref name="replay"/> over the kept replay <paramref name="name"/> (a record completed later).</summary>
    public void Replace(string name, MatchReplay replay)
    {
        if (Names().Contains(name)) Write(name, replay);
    }

    private void Write(string name, MatchReplay replay)
    {
        var text = MatchReplayCodec.Write(replay);
        if (_folder is null)
        {
            _memory.RemoveAll(m => m.Name == name);
            _memory.Add((name, text));
            _memory.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            if (_memory.Count > MAX_REPLAYS) _memory.RemoveRange(0, _memory.Count - MAX_REPLAYS);
            return;
        }
        try
        {
            Directory.CreateDirectory(_folder);
            var path = Path.Combine(_folder, name);
            File.WriteAllText(path + ".tmp", text);
            File.Move(path + ".tmp", path, overwrite: true);
            var names = Names();
            for (var i = 0; i < names.Count - MAX_REPLAYS; i++) File.Delete(Path.Combine(_folder, names[i]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The replay could not be kept: {e.Message}");
        }
    }

    /// <summary>The names of the kept replays, oldest first.</summary>
    public IReadOnlyList<string> Names()
    {
        if (_folder is null) return _memory.Select(m => m.Name).ToList();
        if (!Directory.Exists(_folder)) return [];
        return Directory.GetFiles(_folder, "*" + EXTENSION).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The replays that read, newest first; a file that does not read is skipped with a log line.</summary>
    public IReadOnlyList<MatchReplay> LoadAll()
    {
        var replays = new List<MatchReplay>();
        foreach (var name in Names().Reverse())
            if (Load(name) is { } replay) replays.Add(replay);
        return replays;
    }

    public MatchReplay? Load(string name)
    {
        string text;
        if (_folder is null)
        {
            var found = _memory.FindIndex(m => m.Name == name);
            if (found < 0) return null;
            text = _memory[found].Text;
        }
        else
        {
            try
            {
                text = File.ReadAllText(Path.Combine(_folder, name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"The replay {name} could not be read: {e.Message}");
                return null;
            }
        }
        if (MatchReplayCodec.TryRead(text, out var replay, out var error)) return replay;
        EngineLog.Warning($"Replay {name} refused: {error}");
        return null;
    }

    private string UniqueName(DateTime finishedAt)
    {
        var stem = finishedAt.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var names = Names();
        var name = stem + EXTENSION;
        for (var n = 1; names.Contains(name); n++) name = $"{stem}-{n:D2}{EXTENSION}";
        return name;
    }
}
