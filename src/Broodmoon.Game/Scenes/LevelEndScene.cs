using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The battle scene with its outcome forced: a few units on both sides, and the enemy queen
/// falls shortly after the battle opens, so the end of a battle can be looked at without playing one
/// (--scene LevelEnd).
/// </summary>
public sealed class LevelEndScene : ISceneBuilder
{
    public const string Name = "LevelEnd";

    public string SceneName => Name;

    public void Build(Scene scene)
    {
        new LevelScene().Build(scene);
        new SceneObject("Outcome", GameLoop.Current).AddComponent<ForcedOutcome>();
    }

    /// <summary>Places a skirmish at the start and fells the enemy queen after a moment.</summary>
    public sealed class ForcedOutcome : Behaviour
    {
        public float fellAfter = 0.5f;
        public bool playerQueenFalls;

        private bool _done;
        private float _fellAt;

        public override void Start()
        {
            // Counted from this scene's start: game time runs on across scenes, so a second visit
            // would otherwise fell the queen in its very first frame.
            _fellAt = Time.time + fellAfter;
            var hatchery = HatchedEgg.Instance;
            var registry = UnitController.Instance;
            if (hatchery?.YUZHITI is null || registry is null) return;
            var kinds = new[] { CustomUnit.BladeMaggot, CustomUnit.Tank, CustomUnit.Spitter, CustomUnit.Stinger };
            for (var i = 0; i < 8; i++)
            {
                var kind = kinds[i % kinds.Length];
                var c = UnitConfigManager.GetConfig(kind)!;
                registry.CreateUnit(kind, hatchery.YUZHITI, new System.Numerics.Vector3(-4f + i * 2.2f, -3.5f + (i % 4) * 2f, 0f), c.GetBaseStats(), c.GetAttacks(), true);
                registry.CreateUnit(kind, hatchery.YUZHITI, new System.Numerics.Vector3(30f + i * 2.2f, -3.5f + (i % 4) * 2f, 0f), c.GetBaseStats(), c.GetAttacks(), false);
            }
        }

        public override void Update()
        {
            // She falls once the battle has opened, as in a played battle: the egg panel has come
            // up by then, so her fall pushes it away instead of its arrival bringing it back.
            if (CameraEntryMovement.Instance is { battleOpened: false })
            {
                _fellAt = Time.time + fellAfter;
                return;
            }
            if (_done || Time.time < _fellAt) return;
            _done = true;
            foreach (var q in Scenes.FindObjectsOfType<QueenUnit>())
                if (q.isFriendly == playerQueenFalls) q.TakeDamage(q.maxHealth, null);
        }
    }
}
