using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Report;

/// <summary>
/// The replay of the battle now on. Every battle is recorded from its first frame: the battle
/// scene calls <see cref="Begin"/> before it builds anything and <see cref="Built"/> when it is
/// done, and from then on the loop's recorder keeps every frame's length and input. A battle
/// draws its random numbers from a seed of its own (the run's seed for the first battle of a
/// run, one made from it for each later one), so the menus played before it do not change it.
///
/// When a replay is waiting (<see cref="PlayNext"/>), the next battle is that replay instead:
/// it takes the recorded seed and the recorded input plays it.
/// </summary>
public sealed class BattleReplay
{
    private static readonly LoopLocal<BattleReplay?> CurrentSlot = new();
    /// <summary>The battle being recorded or played in this loop, if one is on.</summary>
    public static BattleReplay? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }

    private static readonly LoopLocal<ReplayData?> PendingSlot = new();
    private static readonly LoopLocal<int> BattlesSlot = new();
    private static readonly LoopLocal<int?> RunSeedSlot = new();
    private static readonly LoopLocal<(string player, string enemy)?> SidesSlot = new();

    /// <summary>Who plays the battles of this run from now on (the bot on the player's side, the enemy's strength), as the files will say.</summary>
    public static void PlayedBy(GameLoop loop, string player, string enemy = "normal") => SidesSlot.SetIn(loop, (player, enemy));

    /// <summary>The folder saved replays go to, inside the data folder.</summary>
    public const string FolderName = "replays";

    public const string Extension = ".bmreplay";

    private BattleReplay(GameLoop loop, ReplayHeader header)
    {
        Loop = loop;
        Header = header;
    }

    public GameLoop Loop { get; }

    public ReplayHeader Header { get; }

    /// <summary>The recording of a live battle (none while a replay plays).</summary>
    public InputRecorder? Recorder { get; private set; }

    /// <summary>The replay that plays this battle (none for a live one).</summary>
    public InputPlayer? Player { get; private set; }

    public bool IsPlayback => Player is not null;

    /// <summary>The frames so far (live) or the frames of the file (playback).</summary>
    public InputLog Log => Recorder?.Log ?? Player!.Log;

    /// <summary>Where the last save went, if this battle was saved.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>The next battle this loop builds plays this replay.</summary>
    public static void PlayNext(GameLoop loop, ReplayData replay)
    {
        loop.MakeCurrent();
        PendingSlot.Value = replay;
        // The settings the battle was recorded with, not the player's own, and no saving over them.
        UnitControl.ReplaySettings = (replay.Header.settings, replay.Header.windowRestored);
        Global.level = replay.Header.level;
        // A watched battle is watched again, with the strengths it was played at.
        if (replay.Header.watch)
            Watch.WatchSettings.WatchNext(loop, replay.Header.Bot ?? Bot.BotStrength.Normal, Watch.WatchSettings.Parse(replay.Header.enemy) ?? Watch.EnemyStrength.Normal);
        loop.RestoreClock(replay.Header.clock.ToState());
        loop.Input.Restore(replay.Header.input.ToState());
        loop.Screen.Pin(replay.Header.screenWidth, replay.Header.screenHeight, replay.Header.fullScreen);
    }

    /// <summary>
    /// A battle scene is about to be built: its random numbers start from the battle's seed and
    /// the loop's clock, input and window are noted as the battle finds them.
    /// </summary>
    public static BattleReplay Begin(GameLoop loop, string kind = ReplayHeader.BattleKind)
    {
        Current?.Finish();
        var index = BattlesSlot.ValueIn(loop);
        BattlesSlot.SetIn(loop, index + 1);
        var runSeed = RunSeedSlot.ValueIn(loop) ?? loop.Rand.Seed;
        RunSeedSlot.SetIn(loop, runSeed);

        BattleReplay replay;
        if (PendingSlot.ValueIn(loop) is { } pending)
        {
            replay = new BattleReplay(loop, pending.Header) { _pending = pending };
        }
        else
        {
            var clock = loop.CaptureClock();
            var header = new ReplayHeader
            {
                build = ReplayHeader.CurrentBuild,
                kind = kind,
                // The first battle of a run plays the run's seed, so a seed on the command line
                // gives the battle it names; each later battle takes its own from it.
                battleSeed = index == 0 ? runSeed : unchecked((int)(((uint)runSeed * 2654435761u) ^ (uint)index * 40503u)),
                windowRestored = DisplaySettings.Restored,
                clock = ReplayClock.Of(clock),
                input = ReplayInput.Of(loop.Input.Capture()),
                player = SidesSlot.ValueIn(loop)?.player ?? "player",
                enemy = SidesSlot.ValueIn(loop)?.enemy ?? "normal",
                watch = Watch.WatchSettings.Pending(loop) is not null,
                screenWidth = loop.Screen.width,
                screenHeight = loop.Screen.height,
                fullScreen = loop.Screen.fullScreen,
            };
            if (Watch.WatchSettings.Pending(loop) is { } watch)
            {
                header.player = ReplayHeader.BotSide(watch.bot);
                header.enemy = Watch.WatchSettings.Name(watch.enemy);
            }
            replay = new BattleReplay(loop, header);
        }
        loop.Rand.Reseed(replay.Header.battleSeed);
        Current = replay;
        return replay;
    }

    private ReplayData? _pending;

    /// <summary>
    /// The battle scene is built: a live battle starts recording (with the settings and mode it
    /// was built with), a replay starts playing.
    /// </summary>
    public void Built()
    {
        if (_pending is { } pending)
        {
            PendingSlot.SetIn(Loop, null);
            UnitControl.ReplaySettings = null;
            Player = new InputPlayer(pending.Log) { Digest = GameDigest };
            Player.Diverged = frame => Loop.Log.Error($"录像回放在第{frame + 1}帧与录制时的战斗不再相同，回放已停止：之后的画面不会是录下的那场战斗。");
            Player.Start(Loop, (Header.screenWidth, Header.screenHeight, Header.fullScreen));
            return;
        }
        Header.settings = UnitControl.CurrentRecord();
        Header.level = Global.level;
        Recorder = new InputRecorder { Digest = GameDigest };
        Recorder.Start(Loop);
    }

    /// <summary>Notes who plays each side (the bot, the enemy's strength), for the file.</summary>
    public void Sides(string player, string enemy)
    {
        if (IsPlayback) return;
        Header.player = player;
        Header.enemy = enemy;
    }

    /// <summary>The battle is over for this loop (the scene is left): the recording stops, a replay lets go.</summary>
    public void Finish()
    {
        Recorder?.Stop();
        Player?.Stop();
        if (Current == this) Current = null;
    }

    /// <summary>The header and frames as they stand now, ready to be written.</summary>
    public (string header, InputLog log) Snapshot()
    {
        if (Player is not null) return (Header.ToJson(), Player.Log);
        Recorder?.CloseWithCheckpoint();
        Header.result = Result();
        return (Header.ToJson(), Recorder!.Log);
    }

    /// <summary>How the battle stands: who won (if it is decided), how long it lasted and what each side made and kept.</summary>
    public ReplayResult Result() => ResultOf(Loop, Log.FrameCount);

    public static ReplayResult ResultOf(GameLoop loop, int frames)
    {
        var stats = BattleStats.Instance;
        var registry = UnitController.Instance;
        ReplaySide Side(bool friendly)
        {
            var alive = 0;
            if (registry is not null)
                foreach (var u in registry.allUnits)
                    if (u is not null && u.friendly == friendly && u.state.isAlive) alive++;
            var queen = registry?.allQueens.FirstOrDefault(q => q.Exists() && q.isFriendly == friendly);
            var made = stats?.TotalMade(friendly) ?? 0;
            return new ReplaySide(made, Math.Max(0, made - alive), alive, MathF.Round(queen?.currentHealth ?? 0f, 3), MathF.Round(stats?.TotalDamage(friendly) ?? 0f, 1));
        }
        var won = stats?.PlayerWon;
        return new ReplayResult(
            won is null ? "none" : won.Value ? "player" : "enemy",
            won is null ? "unfinished" : "queen",
            Math.Round(stats?.BattleSeconds ?? 0f, 2),
            frames,
            Side(true),
            Side(false));
    }

    /// <summary>Writes the replay to a file; false with the reason when it could not be written.</summary>
    public bool Save(string path, out string? error)
    {
        var (header, log) = Snapshot();
        if (!ReplayFile.TryWriteFile(path, header, log, out error)) return false;
        SavedPath = Path.GetFullPath(path);
        return true;
    }

    /// <summary>Writes the replay into the data folder's replays, under a name of its own; the path, or none with the reason.</summary>
    public string? SaveToDataFolder(out string? error)
    {
        string folder;
        try
        {
            folder = Path.Combine(AppData.Directory, FolderName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            error = e.Message;
            return null;
        }
        // The seed names the battle; a battle saved again (later, with more of it) gets a number.
        var stem = "battle-" + Header.battleSeed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + Extension);
        if (SavedPath is null || !string.Equals(SavedPath, Path.GetFullPath(path), StringComparison.Ordinal))
        {
            for (var n = 2; File.Exists(path) && n < 10000; n++) path = Path.Combine(folder, $"{stem}-{n}{Extension}");
        }
        return Save(path, out error) ? SavedPath : null;
    }

    // ------------------------------------------------------------------ the game's part of a digest

    /// <summary>Where the battle stands: every living unit's kind, side, health and place, the queens' health, the nectar.</summary>
    public static ulong GameDigest(GameLoop loop)
    {
        var m = new ReplayDigest.Mixer();
        if (UnitController.Instance is { } registry)
        {
            m.Add(registry.allUnits.Count);
            foreach (var u in registry.allUnits)
            {
                if (u is null || !u.state.isAlive) continue;
                m.Add((int)u.unitType);
                m.Add(u.friendly);
                m.Add(u.state.currentHealth);
                if (u.unitObject.Exists())
                {
                    var p = u.unitObject.transform.position;
                    m.Add(p.X);
                    m.Add(p.Y);
                }
            }
            foreach (var q in registry.allQueens)
                if (q.Exists()) m.Add(q.currentHealth);
        }
        m.Add(nectar.NectarNum);
        m.Add(Global.uniqueID);
        return m.Value;
    }
}

/// <summary>A replay as read from a file: its header and its frames.</summary>
public sealed record ReplayData(ReplayHeader Header, InputLog Log)
{
    /// <summary>Reads and checks a replay file; none with the message to show when it is refused.</summary>
    public static ReplayData? Open(string path, out string? problem)
    {
        var read = ReplayFile.ReadFile(path);
        if (!read.Ok)
        {
            problem = read.Message;
            return null;
        }
        var header = ReplayHeader.Parse(read.Header, out problem);
        return header is null ? null : new ReplayData(header, read.Log!);
    }
}
