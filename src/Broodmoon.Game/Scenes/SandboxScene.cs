using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// A test field: groups of both sides start apart on an open field and fight until one side is
/// gone. Each side brings a few groups of ground fighters, a flight of flyers, bombers and a
/// hive; the seed picks the mix and where the groups stand.
/// </summary>
public sealed class SandboxScene : ISceneBuilder
{
    public const string Name = "Sandbox";

    /// <summary>The seed a test field gets when nobody picks one.</summary>
    public const int DefaultSeed = 1;

    /// <summary>A builder whose fields are all laid out from <paramref name="seed"/>.</summary>
    public SandboxScene(int seed = DefaultSeed, int? units = null)
    {
        Seed = seed;
        Units = units;
    }

    /// <summary>How many units the field holds, half a side, for watching a big fight; none lets the seed choose a few groups.</summary>
    public int? Units { get; }

    /// <summary>Picks the mix, the placement and the hour of every field this builder lays out.</summary>
    public int Seed { get; }

    /// <summary>The ground fighters a sandbox draws its groups from.</summary>
    public static readonly CustomUnit[] Fighters =
    {
        CustomUnit.BladeMaggot, CustomUnit.Spitter, CustomUnit.Skitterbug, CustomUnit.Stinger,
        CustomUnit.Tank, CustomUnit.SpikeTank, CustomUnit.Spewer, CustomUnit.Belcher,
    };

    /// <summary>A hot spring steaming in the corner under the fight.</summary>
    public static readonly Vector2[] HotSprings = { new(-14f, -6.7f) };

    /// <summary>Flyers that fight in the air; every one of them can hit what flies, so no side is left out of reach.</summary>
    public static readonly CustomUnit[] Flyers =
    {
        CustomUnit.Zapper, CustomUnit.StromSquid, CustomUnit.MagneticWasp, CustomUnit.SkyQueen,
    };

    public static readonly CustomUnit[] Bombers = { CustomUnit.MiniBomber, CustomUnit.MegaBomber };

    public static readonly CustomUnit[] Hives = { CustomUnit.SmartbugLauncher, CustomUnit.SiegeCaterpillar };

    /// <summary>The flyer hunter and the healer, which join some armies.</summary>
    public static readonly CustomUnit[] Specials = { CustomUnit.WaddleRocket, CustomUnit.GoopSlug };

    public string SceneName => Name;

    public void Build(Scene scene)
    {
        var loop = GameLoop.Current ?? throw new InvalidOperationException("A scene is built inside a running loop.");
        // High and wide enough for the flyers cruising over the lanes, with the sky and the gas giant above the fight.
        var field = new BattleField(loop, cameraX: 0f, cameraY: 6f, cameraSize: 14f);
        AirScenery.InstallOnField(loop);
        Audio.AudioManager.Create(loop);
        // The battle's own sky and crust; the seed picks the hour too.
        var sky = SkyBuilder.Build(loop, field.Camera, new SkyOptions { Time = (TimeOfDay)(Math.Abs(Seed) % 3), HotSprings = HotSprings });
        // Bars, numbers, blood and stains, and depth, as in the battle.
        BattleFeedback.Install(loop, field.Registry.sceneObject, sky.Landscape);

        var rand = new Rand(Seed);
        var referee = new SceneObject("SandboxReferee", loop).AddComponent<SandboxReferee>();
        referee.field = field;
        if (Units is { } units)
        {
            PlaceArmies(field, rand, units);
            referee.startingUnits = field.Registry.allUnits.Count;
            return;
        }
        foreach (var friendly in new[] { true, false })
        {
            var groups = rand.Range(2, 5);
            for (var g = 0; g < groups; g++)
            {
                var kind = Fighters[rand.Range(0, Fighters.Length)];
                PlaceGroup(field, rand, friendly, kind, kind is CustomUnit.Tank or CustomUnit.SpikeTank ? rand.Range(1, 3) : rand.Range(2, 6));
            }
            var flyer = Flyers[rand.Range(0, Flyers.Length)];
            PlaceGroup(field, rand, friendly, flyer, flyer == CustomUnit.SkyQueen ? 1 : rand.Range(2, 4));
            PlaceGroup(field, rand, friendly, Bombers[rand.Range(0, Bombers.Length)], rand.Range(1, 3));
            PlaceGroup(field, rand, friendly, Hives[rand.Range(0, Hives.Length)], rand.Range(2, 4));
            if (rand.Range(0, 2) == 0) PlaceGroup(field, rand, friendly, Specials[rand.Range(0, Specials.Length)], rand.Range(1, 3));
        }
        referee.startingUnits = field.Registry.allUnits.Count;
    }

    /// <summary>
    /// Two big armies, half a side: mostly ground fighters, with a flyer, a bomber or a hive
    /// every tenth unit, spread over each side's half of the view so they meet in the middle.
    /// </summary>
    private static void PlaceArmies(BattleField field, Rand rand, int units)
    {
        for (var i = 0; i < units; i++)
        {
            var friendly = i % 2 == 0;
            var kind = (i / 2 % 10) switch
            {
                3 => Flyers[rand.Range(0, Flyers.Length)],
                6 => Bombers[rand.Range(0, Bombers.Length)],
                9 => Hives[rand.Range(0, Hives.Length)],
                _ => Fighters[rand.Range(0, Fighters.Length)],
            };
            var x = rand.Range(4f, 22f);
            field.Spawn(kind, friendly, friendly ? -x : x, rand.Range(-4.5f, 3.5f));
        }
    }

    /// <summary>A group of a kind around a spot of its side of the field.</summary>
    private static void PlaceGroup(BattleField field, Rand rand, bool friendly, CustomUnit kind, int count)
    {
        var gx = rand.Range(7f, 15f);
        var gy = rand.Range(-4f, 2.5f);
        for (var i = 0; i < count; i++)
        {
            var x = gx + rand.Range(-1.5f, 1.5f);
            var y = Math.Clamp(gy + rand.Range(-1.2f, 1.2f), -4.5f, 3.5f);
            field.Spawn(kind, friendly, friendly ? -x : x, y);
        }
    }
}

/// <summary>
/// Watches a sandbox fight and notes when one side has nobody left standing, or when the two
/// can no longer reach each other (nobody has been hurt for a long while: tanks that cannot hit
/// the air under flyers that went off to the far edge, with no queen to march on).
/// </summary>
public class SandboxReferee : Behaviour
{
    public BattleField? field;
    public int startingUnits;

    /// <summary>Game seconds at which the fight ended; below 0 while it goes on.</summary>
    public float finishedAt = -1f;

    /// <summary>Seconds without a hit or a death after which the fight is called as it stands.</summary>
    public float stalemateAfter = 45f;

    /// <summary>The fight stopped because neither side could hurt the other any more.</summary>
    public bool stalemate;

    public bool Finished => finishedAt >= 0f;

    private float _lastBlow;
    private int _lastAlive = -1;
    private Action<SceneObject?, SceneObject?, int, string>? _onBlow;

    public override void Start()
    {
        _lastBlow = Time.time;
        _onBlow = (_, _, _, _) => _lastBlow = Time.time;
        UnitController.DamageShown += _onBlow;
    }

    public override void OnDestroy()
    {
        if (_onBlow is not null) UnitController.DamageShown -= _onBlow;
    }

    public override void Update()
    {
        if (Finished || field is null) return;
        var friendly = field.Alive(true);
        var enemy = field.Alive(false);
        if (friendly == 0 || enemy == 0)
        {
            finishedAt = Time.time;
            return;
        }
        // Deaths count as blows too: poison and blasts hurt without a number.
        if (friendly + enemy < _lastAlive) _lastBlow = Time.time;
        _lastAlive = friendly + enemy;
        if (Time.time - _lastBlow < stalemateAfter) return;
        stalemate = true;
        finishedAt = Time.time;
    }
}
