using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// A test field: groups of ground fighters of both sides start apart on an open field and
/// fight until one side is gone. The seed picks the mix and where the groups stand.
/// </summary>
public sealed class SandboxScene : ISceneBuilder
{
    public const string Name = "Sandbox";

    /// <summary>The seed a test field gets when nobody picks one.</summary>
    public const int DefaultSeed = 1;

    /// <summary>A builder whose fields are all laid out from <paramref name="seed"/>.</summary>
    public SandboxScene(int seed = DefaultSeed) => Seed = seed;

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

    public string SceneName => Name;

    public void Build(Scene scene)
    {
        var loop = GameLoop.Current ?? throw new InvalidOperationException("A scene is built inside a running loop.");
        // A little higher and wider than the lanes need, so the sky and the gas giant show above the fight.
        var field = new BattleField(loop, cameraX: 0f, cameraY: 3f, cameraSize: 11f);
        Audio.AudioManager.Create(loop);
        // The battle's own sky and crust; the seed picks the hour too.
        var sky = SkyBuilder.Build(loop, field.Camera, new SkyOptions { Time = (TimeOfDay)(Math.Abs(Seed) % 3), HotSprings = HotSprings });
        // Bars, numbers, blood and stains, and depth, as in the battle.
        BattleFeedback.Install(loop, field.Registry.sceneObject, sky.Landscape);

        var rand = new Rand(Seed);
        var referee = new SceneObject("SandboxReferee", loop).AddComponent<SandboxReferee>();
        referee.field = field;
        foreach (var friendly in new[] { true, false })
        {
            var groups = rand.Range(3, 6);
            for (var g = 0; g < groups; g++)
            {
                var kind = Fighters[rand.Range(0, Fighters.Length)];
                var count = kind is CustomUnit.Tank or CustomUnit.SpikeTank ? rand.Range(1, 3) : rand.Range(2, 6);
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
        referee.startingUnits = field.Registry.allUnits.Count;
    }
}

/// <summary>Watches a sandbox fight and notes when one side has nobody left standing.</summary>
public class SandboxReferee : Behaviour
{
    public BattleField? field;
    public int startingUnits;

    /// <summary>Game seconds at which the fight ended; below 0 while it goes on.</summary>
    public float finishedAt = -1f;

    public bool Finished => finishedAt >= 0f;

    public override void Update()
    {
        if (Finished || field is null) return;
        if (field.Alive(true) == 0 || field.Alive(false) == 0) finishedAt = Time.time;
    }
}
