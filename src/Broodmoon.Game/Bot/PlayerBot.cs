using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Bot;

/// <summary>How well the player-side bot plays.</summary>
public enum BotStrength
{
    /// <summary>Slower to act: fills its harvesters first, then two first-step kinds, random orders, never saves up, never steps back.</summary>
    Easy,

    /// <summary>Opens with a handful of harvesters, grows its lines and an organ on a plan, keeps its army mixed (mostly), saves for the next step and defends first.</summary>
    Normal,
}

/// <summary>
/// A player for the player's side: it works the egg row only through the slots' public
/// operations a pointer ends in (grow an egg, order a unit, cancel a queued one), so whatever it
/// does a player could have done with the mouse. It never touches the menus, so the game never
/// pauses for it.
/// </summary>
public class PlayerBot : Behaviour
{
    public BotStrength strength = BotStrength.Normal;

    /// <summary>What the bot did (for the battle run's report and the tests).</summary>
    public int mutations;
    public int orders;
    public int cancels;

    /// <summary>The queen's weapons in the bot's hand.</summary>
    public readonly BotWeapons weapons = new();

    private float _next;

    /// <summary>
    /// One step of a slot's plan: from this tag, take this option, not before this many seconds of
    /// battle, and only with an army this many units larger than the enemy's (growing an egg is
    /// nectar not spent on units, and an army that is behind cannot wait for it).
    /// </summary>
    private readonly record struct Step(int Slot, string From, string Option, float NotBefore, int Lead = 0);

    private static readonly Step[] NormalPlan =
    {
        new(1, "Empty", "BUG0", 0f),                  // blade maggots: they beat the small ranged swarms
        new(2, "Empty", "BUG1", 60f, 4),              // spitters behind them
        new(1, "BladeMaggot", "BUGBM0", 90f, 3),      // tank
        new(3, "Empty", "BUG0", 100f, 2),             // a second blade maggot line
        new(3, "BladeMaggot", "BUGBM1", 140f, 3),     // skitterbug
        new(2, "Spitter", "BUGST0", 150f, 3),         // spewer
        new(4, "Empty", "BUG5", 180f, 4),             // primitive organ
        new(4, "PO", "BUG|3", 190f, 4),               // extra ovary: every unit a fifth cheaper
        new(3, "Skitterbug", "BUGSB0", 240f, 4),      // stinger
        new(2, "Spewer", "BUGSP0", 260f, 4),          // belcher
        new(1, "Tank", "BUGTK0", 300f, 5),            // spike tank
    };

    private static readonly Step[] EasyPlan =
    {
        new(1, "Empty", "BUG0", 30f),
        new(2, "Empty", "BUG1", 90f),
    };

    /// <summary>
    /// How this battle opens, drawn when the bot starts (a test may set it first): how many
    /// harvesters the normal bot sends out before its army, and whether its first line is the
    /// spitters instead of the blade maggots. Players open differently; so does the bot.
    /// </summary>
    public int harvesterGoal;
    public bool shootersFirst;

    /// <summary>The fewest and most harvesters a normal opening sends out first.</summary>
    public const int FewestOpeningHarvesters = 6, MostOpeningHarvesters = 9;

    /// <summary>After this long a normal bot grows its lines whether or not its army leads.</summary>
    public const float PatienceSeconds = 300f;

    private Step[] _normalPlan = NormalPlan;

    private Step[] Plan => strength == BotStrength.Normal ? _normalPlan : EasyPlan;

    /// <summary>How quickly and how well this bot plays; set from its strength when it starts unless a test set it first.</summary>
    public BotPace pace;

    /// <summary>The bot's own numbers: its hesitations and misjudgements never shift the battle's other draws.</summary>
    private Rand _draws = new(1);
    private int QueueLimit => strength == BotStrength.Normal ? 4 : 1;
    // Both open with their harvesters: the normal bot with as many as this battle's opening
    // says, the easy one fills the whole counter it is shown before it thinks of fighting.
    private int HarvesterTarget => strength == BotStrength.Normal ? harvesterGoal : EasyHarvesters;

    /// <summary>The harvesters an easy bot keeps.</summary>
    public const int EasyHarvesters = 8;

    public override void Start()
    {
        // Numbers of its own: how it opens never shifts the battle's other draws.
        var draws = new Rand(unchecked(gameLoop.Rand.Seed * 4877 + 911));
        _draws = new Rand(unchecked(gameLoop.Rand.Seed * 6151 + 37));
        if (!pace.IsSet) pace = BotPace.For(strength);
        if (harvesterGoal <= 0)
        {
            harvesterGoal = draws.Range(FewestOpeningHarvesters, MostOpeningHarvesters + 1);
            shootersFirst = draws.value < 0.5f;
        }
        if (!shootersFirst) return;
        // The spitters' line first, the blade maggots' once the army leads.
        _normalPlan = (Step[])NormalPlan.Clone();
        _normalPlan[0] = NormalPlan[1] with { NotBefore = 0f, Lead = 0 };
        _normalPlan[1] = NormalPlan[0] with { NotBefore = NormalPlan[1].NotBefore, Lead = NormalPlan[1].Lead };
    }

    private float _openedAt = -1f;

    // Whether harvesters are worth their price: watched over a stretch with harvesters out, by
    // how much more nectar came in than the queen absorbs by herself.
    private bool _harvestersPay = true;
    private float _watchFrom = -1f;
    private int _gatheredAtWatch;
    private const float WatchSeconds = 40f;

    public override void Update()
    {
        if (Time.time < _next) return;
        // A player looks at the row now and then, not on the frame the nectar comes in; more
        // often with the enemy at the gates.
        _next = Time.time + pace.NextLook(_draws, Threat());
        if (CopyEgg.Instance is not { } row || row.eggList.Count == 0 || QueenFallen() || row.AnyMenuOpen) return;
        if (_openedAt < 0f) _openedAt = Time.time;
        Think(row, Time.time - _openedAt);
    }

    private void Think(CopyEgg row, float battleSeconds)
    {
        // A weapon that pays off now is worth more than an egg: this think is the throw.
        if (weapons.Think(strength)) return;
        var slots = row.Slots.ToList();
        WatchHarvesters();
        var threat = Threat();
        var army = OwnArmy();
        var lead = army - EnemyArmy();

        // Defence first: with the enemy at the gates and no nectar, a queued harvester is worth more as a fighter.
        if (strength == BotStrength.Normal && threat && nectar.NectarNum < 20)
        {
            for (var i = row.ListUnitReady.Count - 1; i >= 1; i--)
            {
                if (!UnitConfigManager.IsHarvester(row.ListUnitReady[i])) continue;
                if (row.CancelQueuedAt(i)) cancels++;
                break;
            }
        }

        // Grow the next egg of the plan when it is due and affordable; save for it otherwise.
        var saving = false;
        foreach (var step in Plan)
        {
            if (step.Slot >= slots.Count || battleSeconds < step.NotBefore) continue;
            var slot = slots[step.Slot];
            if (slot.Tag != step.From || slot.InMutating) continue;
            if (step.Lead > 0 && battleSeconds < PatienceSeconds && (lead < step.Lead || threat)) continue;
            var price = EggClick.MutationPrice(CopyEgg.GetUnitNameByBugTag(step.Option));
            if (price < 0) continue;
            if (nectar.NectarNum >= price && !(threat && army < 3 && strength == BotStrength.Normal))
            {
                if (slot.ChooseMutation(step.Option)) mutations++;
                return;
            }
            saving = strength == BotStrength.Normal;
            break;
        }

        if (row.ListUnitReady.Count >= QueueLimit) return;
        if (saving && !threat && army >= 3) return;

        // Harvesters, up to the target, while the field is quiet.
        var harvesters = UnitController.allharvesters + row._queuedHarvesters;
        if (!threat && _harvestersPay && harvesters < HarvesterTarget)
        {
            var hv = slots.FirstOrDefault(s => IsReady(s) && EggClick.TryKind(s.Tag, out var k) && UnitConfigManager.IsHarvester(k));
            // Saving for the next one: the opening's harvesters come before the army.
            if (hv is not null)
            {
                Order(hv, row);
                return;
            }
        }

        var fighters = slots.Where(s => IsReady(s) && EggClick.TryKind(s.Tag, out var k) && !UnitConfigManager.IsHarvester(k)).ToList();
        if (fighters.Count == 0) return;
        EggClick pick;
        if (strength == BotStrength.Easy)
        {
            pick = fighters[_draws.Range(0, fighters.Count)];
            // An unhurried player: something always kept back, just in case.
            if (EggClick.TryKind(pick.Tag, out var k) && nectar.NectarNum < CopyEgg.ProductionPrice(k) + EasyCushion) return;
        }
        else if (_draws.value < pace.Misjudge)
        {
            // A player does not weigh the mix every time: now and then any egg will do.
            pick = fighters[_draws.Range(0, fighters.Count)];
        }
        else
        {
            // Keep the army mixed: the kind there is least of, by price-weighted count.
            var mine = UnitController.Instance?.allUnits.Where(u => u is not null && u.friendly && u.state.isAlive).GroupBy(u => u.unitType).ToDictionary(g => g.Key, g => g.Count())
                       ?? new Dictionary<CustomUnit, int>();
            // Against a swarm that shoots from behind, the melee kinds get there first.
            var ranged = EnemyRangedShare();
            pick = fighters.OrderBy(s =>
            {
                EggClick.TryKind(s.Tag, out var k);
                var have = mine.GetValueOrDefault(k) + row.ListUnitReady.Count(q => q == k);
                var melee = UnitConfigManager.GetConfig(k)?.GetAttacks() is { isRanged: false };
                var want = melee ? 0.3f + ranged * 1.2f : 0.9f - ranged * 0.5f;
                return have * CopyEgg.ProductionPrice(k) / MathF.Max(0.1f, want);
            }).First();
        }
        // A wave, not a trickle: units that leave the queen together arrive together, and one
        // alone walks into a swarm and dies. With the enemy close, anything goes out at once.
        if (strength == BotStrength.Normal && !threat && EggClick.TryKind(pick.Tag, out var wave)
            && row.ListUnitReady.Count == 0 && nectar.NectarNum < CopyEgg.ProductionPrice(wave) * WaveSize) return;
        Order(pick, row);
    }

    private const int WaveSize = 3;
    private const int EasyCushion = 12;

    private void WatchHarvesters()
    {
        if (!_harvestersPay || nectar.Instance is not { } store) return;
        if (UnitController.allharvesters <= 0)
        {
            _watchFrom = -1f;
            return;
        }
        if (_watchFrom < 0f)
        {
            _watchFrom = Time.time;
            _gatheredAtWatch = store.gathered;
            return;
        }
        var seconds = Time.time - _watchFrom;
        if (seconds < WatchSeconds) return;
        var extra = store.gathered - _gatheredAtWatch - seconds * nectar.AddN;
        // Not even a nectar every ten seconds more than the queen's own: they do not gather here.
        if (extra < seconds / 10f) _harvestersPay = false;
        _watchFrom = -1f;
    }

    private static bool IsReady(EggClick s) => !s.InMutating && !s.open && !s.close;

    private bool Order(EggClick slot, CopyEgg row)
    {
        if (!EggClick.TryKind(slot.Tag, out var kind) || CopyEgg.ProductionPrice(kind) > nectar.NectarNum) return false;
        var before = row.ListUnitReady.Count;
        slot.OnEggClick();
        if (row.ListUnitReady.Count == before) return false;
        orders++;
        return true;
    }

    /// <summary>An enemy on the player's third of the field.</summary>
    private static bool Threat()
    {
        if (UnitController.Instance is not { } registry) return false;
        foreach (var u in registry.allUnits)
            if (u is not null && !u.friendly && u.state.isAlive && u.state.position.X < 15f) return true;
        return false;
    }

    private static int OwnArmy()
    {
        if (UnitController.Instance is not { } registry) return 0;
        var n = 0;
        foreach (var u in registry.allUnits)
            if (u is not null && u.friendly && u.state.isAlive && !UnitConfigManager.IsHarvester(u.unitType)) n++;
        return n;
    }

    private static int EnemyArmy()
    {
        if (UnitController.Instance is not { } registry) return 0;
        var n = 0;
        foreach (var u in registry.allUnits)
            if (u is not null && !u.friendly && u.state.isAlive && !UnitConfigManager.IsHarvester(u.unitType)) n++;
        return n;
    }

    /// <summary>The share of the enemy's fighters that attack from range (0 with nobody there).</summary>
    private static float EnemyRangedShare()
    {
        if (UnitController.Instance is not { } registry) return 0f;
        int all = 0, ranged = 0;
        foreach (var u in registry.allUnits)
        {
            if (u is null || u.friendly || !u.state.isAlive || u.attacks is null) continue;
            all++;
            if (u.attacks.isRanged) ranged++;
        }
        return all == 0 ? 0f : (float)ranged / all;
    }

    private static bool QueenFallen()
    {
        if (UnitController.Instance is not { } registry) return false;
        foreach (var q in registry.allQueens)
            if (q.Exists() && !q.isAlive) return true;
        return false;
    }

    /// <summary>Puts a bot of the strength on the player's side of every battle scene the loop loads.</summary>
    public static void JoinEveryBattle(GameLoop loop, BotStrength strength)
    {
        loop.Scenes.sceneLoaded += scene =>
        {
            if (scene.name != Broodmoon.Game.Scenes.LevelScene.Name) return;
            var bot = new SceneObject(nameof(PlayerBot), loop).AddComponent<PlayerBot>();
            bot.strength = strength;
        };
    }

    /// <summary>Reads a strength from the command line ("easy", "normal"); none when it is neither.</summary>
    public static BotStrength? Parse(string? text) => text?.ToLowerInvariant() switch
    {
        "easy" => BotStrength.Easy,
        "normal" => BotStrength.Normal,
        _ => null,
    };
}
