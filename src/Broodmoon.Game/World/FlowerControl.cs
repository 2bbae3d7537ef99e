using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>
/// Scatters the decorative plants along the back of the field once, when the battle opens: a
/// near row and a far row, each of a random size, thinned out as the day goes (a dusk field is a
/// little sparser, an evening one half as full) and spaced so no two stand too close. The
/// plants have no behaviour; they sort as one fixed layer behind the units.
/// </summary>
public class FlowerControl : Behaviour
{
    public const float MinX = -23.5f;
    public const float MaxX = 93f;
    public const float MORNING_RATIO = 1.0f;
    public const float DUSK_RATIO = 0.8f;
    public const float EVENING_RATIO = 0.5f;

    /// <summary>The near row stands this much above the height it is given (its positions are recorded without it).</summary>
    public const float NearRowLift = 7.5f;

    /// <summary>Tries for a free spot before a plant is given up.</summary>
    public const int Attempts = 10;

    /// <summary>The pictures both rows choose from.</summary>
    public List<Sprite>? nearFlowerSprites;

    public float nearSpawnY = 2.2f;

    /// <summary>Raw number of near plants, both ends possible.</summary>
    public (int min, int max) nearCountRange = (8, 15);

    /// <summary>The far row stands this much above <see cref="nearSpawnY"/>.</summary>
    public float farYOffset = 8f;

    public (int min, int max) farCountRange = (2, 5);

    public float minDistanceBetweenFlowers = 3f;

    /// <summary>The scale far-row plants are given.</summary>
    public Vector3 defaultNearScale = Vector3.One;

    /// <summary>The plants of the last generation, and their recorded positions in the same order.</summary>
    public readonly List<SceneObject> spawnedFlowers = new();
    public readonly List<Vector2> spawnedPositions = new();

    public float currentCountRatio;

    /// <summary>Parent of every plant; it lies under the object named "FlowerControl", which depth sorting leaves alone.</summary>
    public SceneObject? Father;

    /// <summary>The plants' own numbers: where they grow never changes what happens in the battle.</summary>
    private Rand? _rand;

    private Rand Draws => _rand ??= new Rand(unchecked(gameLoop.Rand.Seed * 6151 + 3079));

    public override void Start()
    {
        GetCountRatioByTime();
        GenerateLayeredFlowers();
    }

    /// <summary>Replaces the plants with a fresh generation.</summary>
    public void RegenerateFlowers()
    {
        GetCountRatioByTime();
        GenerateLayeredFlowers();
    }

    public void GetCountRatioByTime()
    {
        if (!TimeSystem.Instance.Exists())
        {
            Log.Warning("场景中未找到TimeSystem，植物数量将使用默认值（早晨）");
            currentCountRatio = MORNING_RATIO;
            return;
        }
        currentCountRatio = TimeSystem.CurrentTime switch
        {
            TimeOfDay.Morning => MORNING_RATIO,
            TimeOfDay.Dusk => DUSK_RATIO,
            TimeOfDay.Evening => EVENING_RATIO,
            _ => MORNING_RATIO,
        };
    }

    /// <summary>How many plants a row gets for a raw draw: the ratio's share to the nearest whole (halves to even), at least one.</summary>
    public static int RowCount(float ratio, int drawn) => Math.Max(1, (int)MathF.Round(ratio * drawn, MidpointRounding.ToEven));

    public void GenerateLayeredFlowers()
    {
        ClearExistingFlowers();
        var sprites = nearFlowerSprites;
        var none = sprites is null || sprites.Count == 0;
        if (none) Log.Warning("请添加近处植物图片！");
        else GenerateFlowerLayer(sprites!, nearSpawnY, RowCount(currentCountRatio, Draws.Range(nearCountRange.min, nearCountRange.max + 1)), defaultNearScale, false);

        // The far row draws from the same pictures as the near one.
        if (none)
        {
            Log.Warning("请添加远处植物图片！");
            return;
        }
        GenerateFlowerLayer(sprites!, nearSpawnY + farYOffset, RowCount(currentCountRatio, Draws.Range(farCountRange.min, farCountRange.max + 1)), defaultNearScale, true);
    }

    public void GenerateFlowerLayer(List<Sprite> sprites, float spawnY, int count, Vector3 baseScale, bool isFarLayer)
    {
        for (var i = 1; i <= count; i++)
        {
            var placed = false;
            for (var attempt = 0; attempt < Attempts && !placed; attempt++)
            {
                var position = new Vector2(Draws.Range(MinX, MaxX), spawnY);
                if (!IsPositionValid(position)) continue;
                SpawnFlowerSpriteAtPosition(position, sprites, baseScale, isFarLayer);
                placed = true;
            }
            if (!placed)
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "无法为第{0}个{1}植物找到合适位置，已跳过", i, isFarLayer ? "远处" : "近处"));
        }
    }

    public bool IsPositionValid(Vector2 position)
    {
        if (position.X < MinX || position.X > MaxX) return false;
        foreach (var other in spawnedPositions)
            if (Vector2.Distance(position, other) < minDistanceBetweenFlowers) return false;
        return true;
    }

    public void SpawnFlowerSpriteAtPosition(Vector2 position, List<Sprite> sprites, Vector3 baseScale, bool isFarLayer)
    {
        var name = "Flower" + (isFarLayer ? "_Far" : "_Near") + "_" + spawnedFlowers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var plant = new SceneObject(name, gameLoop, Father.Exists() ? Father.transform : transform);
        // One fixed order, behind every unit.
        plant.AddComponent<SortingGroup>().sortingOrder = -100;
        plant.transform.position = isFarLayer ? new Vector3(position.X, position.Y, 0f) : new Vector3(position.X, position.Y + NearRowLift, 0f);
        var renderer = plant.AddComponent<SpriteRenderer>();
        renderer.sprite = sprites[Draws.Range(0, sprites.Count)];
        if (isFarLayer)
        {
            plant.transform.localScale = defaultNearScale;
            renderer.color = renderer.color with { a = 0.9f };
        }
        else
        {
            plant.transform.localScale = new Vector3(0.15f, 0.15f, 0f);
        }
        spawnedFlowers.Add(plant);
        spawnedPositions.Add(position);
    }

    public void ClearExistingFlowers()
    {
        foreach (var plant in spawnedFlowers)
            if (plant.Exists()) Destroy(plant);
        spawnedFlowers.Clear();
        spawnedPositions.Clear();
    }
}
