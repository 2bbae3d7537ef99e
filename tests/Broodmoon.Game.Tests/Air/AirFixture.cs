using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.World;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Air;

/// <summary>
/// The bare battle field with what flying needs on it (the air manager, a hatchery with the bee
/// and fruit templates), or the battle scene itself with its crust to stain; queens placed and
/// registered like the battle's own.
/// </summary>
internal sealed class AirFixture : IDisposable
{
    public BattleFixture F { get; }
    public UnitAir Air { get; }

    /// <param name="battle">The battle scene (its worm, queens, crust and blood painter) instead of the bare field.</param>
    public AirFixture(int seed = 1, bool battle = false)
    {
        F = battle ? BattleFixture.Scene(seed: seed) : new BattleFixture(seed);
        F.Loop.MakeCurrent();
        Air = battle ? UnitAir.Instance! : AirScenery.InstallOnField(F.Loop);
    }

    /// <summary>The battle's painter of stains (on the registry's object); none on the bare field.</summary>
    public BloodDrawer? Blood => Registry.GetComponent<BloodDrawer>();

    public GameLoop Loop => F.Loop;
    public UnitController Registry => F.Registry;
    public float Now => F.Loop.Time.time;

    public UnitData Spawn(CustomUnit kind, bool friendly, float x, float y, Action<UnitStats>? stats = null, Action<AttackConfig>? attacks = null) =>
        F.Spawn(kind, friendly, x, y, stats, attacks);

    public UnitData Dummy(CustomUnit kind, bool friendly, float x, float y, float health = 0f) => F.Dummy(kind, friendly, x, y, health);

    public AirUnitData Record(UnitData flyer) => Air.FindAirUnit(flyer.unitObject) ?? throw new InvalidOperationException("not a flyer");

    public static Vector3 Shadow(AirUnitData r) => r.shadow!.transform.position;

    /// <summary>A queen standing at the point, registered with the field.</summary>
    public QueenUnit Queen(bool friendly, float x, float y = 0f)
    {
        var o = new SceneObject(friendly ? "Queen" : "Queen_E", Loop);
        o.transform.position = new Vector3(x, y, 0f);
        var queen = o.AddComponent<QueenUnit>();
        queen.isFriendly = friendly;
        Registry.RegisterQueen(queen);
        return queen;
    }

    public void Frames(int n) => F.Frames(n);
    public void Run(float seconds) => F.Run(seconds);
    public bool RunUntil(Func<bool> condition, float maxSeconds) => F.RunUntil(condition, maxSeconds);

    /// <summary>Runs until the flyer has ended its climb.</summary>
    public void Airborne(UnitData flyer) => Assert.True(RunUntil(() => !Record(flyer).isAscending, 10f), "the flyer never ended its climb");

    public IReadOnlyList<string> Errors => F.Errors;

    public void Dispose() => F.Dispose();
}
