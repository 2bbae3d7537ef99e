namespace Broodmoon.Game.Units;

/// <summary>The extra numbers of a flying kind.</summary>
public interface IAirUnitConfig : IUnitConfig
{
    AirUnitStats GetAirStats();

    /// <summary>What the flyer hatches in the air, or none for a flyer that produces nothing.</summary>
    ProductionConfig? GetProductionConfig();
}
