using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Broodmoon.Engine;
using Broodmoon.Game.Bot;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Simulation;

/// <summary>
/// A whole battle without a window: the real battle scene, the player's side played by the
/// bot through the egg slots (the camera's entry, the egg row, the nectar and the queue all as
/// a player has them) against the enemy queen's own mind, until a queen dies and the end menu lands.
/// Prints one JSON object as its last line.
/// </summary>
public static class BattleRun
{
    /// <summary>A battle that has not been decided after this long stops and is judged on the queens' health.</summary>
    public const float MaxGameSeconds = 1800f;

    /// <summary>Game seconds one frame of the run lasts (the physics step, so every frame runs exactly one).</summary>
    public const float FrameSeconds = 0.02f;

    /// <param name="nectarGathered">Nectar that came in (absorption, deliveries), not counting refunds.</param>
    /// <param name="nectarSpent">Nectar paid for units and mutations, less what refunds gave back.</param>
    /// <param name="kinds">Units made, by kind.</param>
    /// <param name="harvested">Nectar the side's harvesters brought home.</param>
    /// <param name="neurotoxins">Neurotoxin globs thrown.</param>
    /// <param name="nukes">Bio-nukes launched.</param>
    public sealed record SideResult(int made, int lost, int alive, float queenHealth, int nectarGathered, int nectarSpent, KindCounts kinds, int harvested, int neurotoxins, int nukes);

    /// <summary>Units made per kind, in the kinds' name order; two are equal when every count is.</summary>
    public sealed class KindCounts : SortedDictionary<string, int>
    {
        public KindCounts() : base(StringComparer.Ordinal) { }

        public override bool Equals(object? obj) => obj is KindCounts other && Count == other.Count && this.All(kv => other.TryGetValue(kv.Key, out var v) && v == kv.Value);

        public override int GetHashCode()
        {
            var h = 0;
            foreach (var (k, v) in this) h = HashCode.Combine(h, k, v);
            return h;
        }
    }

    public sealed record Result(
        int seed,
        string winner,
        string ending,
        double gameSeconds,
        double realSeconds,
        double setupSeconds,
        double gameSecondsPerRealSecond,
        long frames,
        SideResult player,
        SideResult enemy,
        int crushedByEndMenu,
        int errors);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Plays a battle with the seed; 0 when it ended with a winner, 1 when it failed.</summary>
    /// <param name="recording">Where what the mixer plays goes, if the run is recorded.</param>
    /// <param name="bot">How well the player's side plays.</param>
    /// <param name="replay">Record the run for a replay file, or play one instead of running live.</param>
    public static int Run(int seed, TextWriter output, WavRecorder? recording = null, BotStrength bot = BotStrength.Normal, Report.ReplaySession? replay = null)
    {
        try
        {
            var result = Play(seed, output, recording: recording, bot: bot, replay: replay);
            output.WriteLine(JsonSerializer.Serialize(result, JsonOptions));
            return 0;
        }
        catch (Exception e)
        {
            output.WriteLine(JsonSerializer.Serialize(new { seed, error = e.GetType().Name + ": " + e.Message }, JsonOptions));
            return 1;
        }
    }

    /// <summary>
    /// The battle as the run plays it, on a loop: the battle scene without its load image, and
    /// the bot on the player's side (a replay of a run is set up the same way, in the window too).
    /// </summary>
    public static PlayerBot Setup(GameLoop loop, BotStrength bot, Report.ReplaySession? replay = null)
    {
        loop.MakeCurrent();
        GameBootstrap.Install(loop);
        replay?.Prepare(loop);
        loop.Scenes.LoadSceneNow(LevelScene.Name);
        // Nobody looks at the screen of a headless battle and no pointer ever moves, but the
        // egg panel stays: the bot plays through its slots. The load image is walked for
        // pointer hits every frame for nothing.
        loop.Scenes.Find("LoadCanvas")?.SetActive(false);

        // The enemy queen's own mind plays her side; the bot plays the player's through the egg row.
        var player = new SceneObject(nameof(PlayerBot), loop).AddComponent<PlayerBot>();
        player.strength = bot;
        return player;
    }

    /// <summary>Plays a battle and returns its result (the tests read it directly).</summary>
    public static Result Play(int seed, TextWriter? progress = null, float maxGameSeconds = MaxGameSeconds, WavRecorder? recording = null, BotStrength bot = BotStrength.Normal, Report.ReplaySession? replay = null)
    {
        var clock = Stopwatch.StartNew();
        var loop = new GameLoop(seed);
        loop.Audio.Recorder = recording;
        var errors = 0;
        loop.Log.AddSink(e =>
        {
            if (e.Level != LogLevel.Error) return;
            errors++;
            if (errors <= 5) progress?.WriteLine("error: " + e.Message.Split('\n')[0]);
        });
        var player = Setup(loop, bot, replay);
        var sides = new Behaviour[] { player };
        var setup = clock.Elapsed.TotalSeconds;
        QueenUnit? fallen = null;
        var crushed = -1;
        void OnDied(QueenUnit q) { fallen ??= q; }
        void OnLanded(QueenUnit q, int n) { if (crushed < 0) crushed = n; }
        QueenUnit.Died += OnDied;
        QueenUnit.MenuLanded += OnLanded;

        var registry = UnitController.Instance;
        var seen = new HashSet<UnitController.UnitData>();
        var made = new int[2];
        var kinds = new[] { new KindCounts(), new KindCounts() };
        // The enemy's nectar, followed frame by frame: what rises came in, what falls was paid.
        var enemyNectar = float.NaN;
        double enemyIn = 0, enemyOut = 0;
        long frames = 0;
        float afterDeath = 0f;
        try
        {
            while (loop.Time.time < maxGameSeconds)
            {
                loop.Frame(FrameSeconds);
                frames++;
                if (replay is { ShouldStop: true }) break;
                var now = EnemyAi.Queen_E_AI.Nectar;
                if (!float.IsNaN(enemyNectar))
                {
                    if (now > enemyNectar) enemyIn += now - enemyNectar;
                    else enemyOut += enemyNectar - now;
                }
                enemyNectar = now;
                if (registry is not null)
                {
                    foreach (var u in registry.allUnits)
                    {
                        if (u is null || !seen.Add(u)) continue;
                        var side = u.friendly ? 0 : 1;
                        made[side]++;
                        var name = u.unitType.ToString();
                        kinds[side][name] = kinds[side].GetValueOrDefault(name) + 1;
                    }
                }
                if (fallen is null) continue;
                // Let the end menu come down and crush what stands around it, then stop.
                afterDeath += FrameSeconds;
                if (crushed >= 0 && afterDeath > 1f || afterDeath > 20f) break;
            }
        }
        finally
        {
            QueenUnit.Died -= OnDied;
            QueenUnit.MenuLanded -= OnLanded;
        }

        // A few more frames let the registry carry out the deaths of the crushed.
        for (var i = 0; i < 3; i++) { loop.Frame(FrameSeconds); frames++; }

        var queens = registry?.allQueens ?? new List<QueenUnit>();
        var playerQueen = queens.FirstOrDefault(q => q.isFriendly);
        var enemy = queens.FirstOrDefault(q => !q.isFriendly);
        string winner;
        string ending;
        if (fallen is not null)
        {
            winner = fallen.isFriendly ? "enemy" : "player";
            ending = "queen";
        }
        else
        {
            // Undecided in the time given: the queen with more health left takes it.
            var ph = playerQueen?.currentHealth ?? 0f;
            var eh = enemy?.currentHealth ?? 0f;
            winner = ph >= eh ? "player" : "enemy";
            ending = "time";
        }

        var store = nectar.Instance;
        SideResult Side(bool friendly, QueenUnit? queen)
        {
            var alive = registry?.allUnits.Count(u => u is not null && u.friendly == friendly && u.state.isAlive) ?? 0;
            var m = made[friendly ? 0 : 1];
            var gathered = friendly ? store?.gathered ?? 0 : (int)Math.Round(enemyIn);
            var spent = friendly ? store?.spent ?? 0 : (int)Math.Round(enemyOut);
            // The enemy's queen has no weapons of her own to throw.
            var toxins = friendly ? NeurotoxinShow.Instance?.thrown ?? 0 : NeurotoxinShow.Instance?.thrownByEnemy ?? 0;
            var nukes = friendly ? NukeShow.Instance?.launched ?? 0 : 0;
            return new SideResult(m, m - alive, alive, queen?.currentHealth ?? 0f, gathered, spent, kinds[friendly ? 0 : 1], Unit_Harvester.Delivered(friendly), toxins, nukes);
        }

        var real = clock.Elapsed.TotalSeconds;
        var game = (double)loop.Time.time;
        var result = new Result(seed, winner, ending, Math.Round(game, 2), Math.Round(real, 3), Math.Round(setup, 3), Math.Round(real > 0 ? game / real : 0, 1), frames,
            Side(true, playerQueen), Side(false, enemy), Math.Max(crushed, 0), errors);

        progress?.WriteLine(string.Format(CultureInfo.InvariantCulture, "battle {0}: {1} won ({2}) after {3:0.0} game s in {4:0.00} real s",
            seed, winner, ending, game, real));
        replay?.End(loop);
        foreach (var s in sides) s.enabled = false;
        foreach (var root in loop.Scenes.AllObjects().Where(o => o.transform.parent is null).ToArray()) loop.DestroyImmediate(root);
        return result;
    }

}

/// <summary>
/// A stand-in for a side's production: every few seconds its queen lays an egg of a kind drawn
/// from a mix (cheap kinds more often; ground kinds unless told otherwise), which crawls out and hatches.
/// </summary>
public class ScriptedSide : Behaviour
{
    public bool friendly;
    public float minInterval = 2.5f;
    public float maxInterval = 4.5f;

    /// <summary>The ground kinds it lays unless told otherwise.</summary>
    public static readonly IReadOnlyList<(CustomUnit kind, int weight)> GroundMix = new[]
    {
        (CustomUnit.BladeMaggot, 6), (CustomUnit.Spitter, 5), (CustomUnit.Skitterbug, 4), (CustomUnit.Stinger, 3),
        (CustomUnit.Tank, 3), (CustomUnit.SpikeTank, 2), (CustomUnit.Spewer, 2), (CustomUnit.Belcher, 2),
    };

    /// <summary>The kinds it lays and how often, by weight.</summary>
    public IReadOnlyList<(CustomUnit kind, int weight)> mix = GroundMix;

    private float _next;

    public int ordered;

    public override void Start() => _next = Time.time + Rand.Range(0.5f, 1.5f);

    public override void Update()
    {
        if (Time.time < _next) return;
        _next = Time.time + Rand.Range(minInterval, maxInterval);
        var hatchery = HatchedEgg.Instance;
        if (!hatchery.Exists() || QueenFallen()) return;

        var kind = Pick();
        var config = UnitConfigManager.GetConfig(kind);
        if (config is null) return;
        // Hatch spots vary a little along the lanes, so units do not all queue on one line.
        var lane = Rand.Range(-3.5f, 4.5f);
        var spawn = friendly ? HatchedEgg.PlayerSpawn : HatchedEgg.EnemySpawn;
        var target = friendly ? HatchedEgg.PlayerHatch : HatchedEgg.EnemyHatch;
        target.Y = lane;
        hatchery.CreateEgg(spawn, target, kind, config.GetBaseStats(), config.GetAttacks(), friendly);
        ordered++;
    }

    private bool QueenFallen()
    {
        if (UnitController.Instance is not { } registry) return false;
        foreach (var q in registry.allQueens)
            if (q.Exists() && !q.isAlive) return true;
        return false;
    }

    private CustomUnit Pick()
    {
        var total = 0;
        foreach (var (_, w) in mix) total += w;
        var r = Rand.Range(0, total);
        foreach (var (kind, w) in mix)
        {
            if (r < w) return kind;
            r -= w;
        }
        return mix[0].kind;
    }
}
