using System.Numerics;

namespace Broodmoon.Game.Battle;

public partial class UnitController
{
    /// <summary>The live state of one unit.</summary>
    public class UnitState
    {
        public float currentHealth;
        public bool isAlive = true;
        public bool isStunned;
        public bool isPoisoned;
        public float poisonDamagePerSecond;
        public float poisonDuration;

        /// <summary>Where the last walking step left the unit.</summary>
        public Vector3 position;

        public Vector3 velocity;
        public bool isHarvester;
    }
}
