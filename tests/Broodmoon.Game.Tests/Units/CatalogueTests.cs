/*
 * Parses the pipe-separated tables of CatalogueSheet into rows and holds the unit catalogue
 * against them through reflection. Each theory receives only a row key; the test looks the row up
 * again, asks UnitConfigManager for the configuration of that kind, and AssertMatches reads each
 * cell as the type of the field its column names. The remaining tests pin what the tables can't
 * express: the enum values, the order of the configuration map, the answer for values outside the
 * enum, and the defaults of newly made records. One test changes the records it was handed and
 * asks again, to prove that callers don't share them.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Broodmoon.Engine;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Units;

/// <summary>
/// Every number, name and list of the catalogue against the balance sheet, cell by cell: each
/// column of the sheet names the record field it fills, so a changed value, a swapped pair or a
/// list in the wrong order shows up with the kind and the field in the message.
/// </summary>
public class CatalogueTests
{
    // ------------------------------------------------------------------ the sheet

    private sealed record SheetRow(string Key, IReadOnlyDictionary<string, string> Cells);

    /// <summary>
    /// The first line gives the column names and each later line one row. The first cell becomes
    /// the key and is left out of Cells, so AssertMatches isn't sent looking for a field called
    /// "Kind". A column name used twice would make ToDictionary throw.
    /// </summary>
    private static IReadOnlyList<SheetRow> Rows(string sheet)
    {
        var lines = sheet.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var header = lines[0].Split('|', StringSplitOptions.TrimEntries);
        return lines.Skip(1).Select(line =>
        {
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            // Zip stops at the shorter sequence, so without this check a row with a missing last
            // cell would pass with that column unchecked.
            Assert.Equal(header.Length, cells.Length);
            return new SheetRow(cells[0], header.Zip(cells).Skip(1).ToDictionary(p => p.First, p => p.Second));
        }).ToArray();
    }

    /// <summary>
    /// Single throws both for a missing key and for a key that occurs twice, so a doubled row can't
    /// hide behind the first.
    /// </summary>
    private static SheetRow Row(string sheet, string key) => Rows(sheet).Single(r => r.Key == key);

    /// <summary>
    /// Hands the test runner plain strings, one test case per row, which puts the kind into the
    /// name of a failing case.
    /// </summary>
    private static TheoryData<string> Keys(string sheet)
    {
        var data = new TheoryData<string>();
        foreach (var row in Rows(sheet)) data.Add(row.Key);
        return data;
    }

    public static TheoryData<string> AllKinds => Keys(CatalogueSheet.BaseNumbers);
    public static TheoryData<string> FightingKinds => Keys(CatalogueSheet.Attacks);
    public static TheoryData<string> FlyingKinds => Keys(CatalogueSheet.Flight);

    /// <summary>
    /// The invariant culture keeps "0.5" one half on a machine whose own decimal sign is a comma.
    /// </summary>
    private static float Number(string cell) => float.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// "(0.9, 0.9, 1)" loses its brackets, splits at the commas and becomes the three floats 0.9,
    /// 0.9 and 1. The caller checks how many came out.
    /// </summary>
    private static float[] Numbers(string cell) => cell.Trim('(', ')').Split(',', StringSplitOptions.TrimEntries).Select(Number).ToArray();

    /// <summary>
    /// Text without quotes at both ends comes back unchanged. The length test matters for a cell
    /// holding a single quote sign: it would count as both first and last, and the slice would
    /// throw.
    /// </summary>
    private static string Unquote(string cell) => cell.Length >= 2 && cell[0] == '"' && cell[^1] == '"' ? cell[1..^1] : cell;

    /// <summary>The value a cell stands for, read as the type of the field it fills.</summary>
    private static object? Expected(string cell, Type type)
    {
        // The field's type, not the look of the cell, picks the reading: "5" becomes a float for
        // productionCooldown but an int for an int field. Equals on boxed values needs that,
        // because a boxed 5 and a boxed 5f are not equal.
        if (type == typeof(float)) return Number(cell);
        if (type == typeof(int)) return int.Parse(cell, CultureInfo.InvariantCulture);
        if (type == typeof(bool)) return bool.Parse(cell);
        // The markers are matched before the quotes come off, so a bare empty is the empty string
        // while a quoted "empty" would stay that word.
        if (type == typeof(string)) return cell switch { "empty" => "", "none" => null, _ => Unquote(cell) };
        if (type == typeof(CustomUnit)) return Enum.Parse<CustomUnit>(cell);
        // The count is asserted because a third component would otherwise be ignored without
        // notice.
        if (type == typeof(Vector2)) { var v = Numbers(cell); Assert.Equal(2, v.Length); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(cell); Assert.Equal(3, v.Length); return new Vector3(v[0], v[1], v[2]); }
        // For a list, none means null and empty means a list without entries; the two must stay
        // apart. Splitting at commas keeps the order, and means that a sound name can't contain a
        // comma itself.
        if (type == typeof(List<string>))
            return cell switch
            {
                "none" => null,
                "empty" => new List<string>(),
                _ => cell.Split(',', StringSplitOptions.TrimEntries).Select(Unquote).ToList(),
            };
        // A field of a type not handled above stops the test here instead of passing unchecked.
        throw new InvalidOperationException($"No reading for cells of type {type.Name}.");
    }

    /// <summary>Checks every cell of the row against the field of the same name.</summary>
    private static void AssertMatches(object record, SheetRow row)
    {
        // The walk follows the columns of the sheet, not the fields of the record. A field added
        // to a record is therefore compared only once a column carries its name.
        foreach (var (column, cell) in row.Cells)
        {
            // GetField is case sensitive and finds fields only, so a column must be spelled like
            // the member ("Maxcost"), and turning a field into a property fails at the next line.
            var field = record.GetType().GetField(column, BindingFlags.Public | BindingFlags.Instance);
            Assert.True(field is not null, $"{record.GetType().Name} has no field {column}");
            var expected = Expected(cell, field!.FieldType);
            var actual = field.GetValue(record);
            // Equals on two lists compares references, so contents are compared in order here. An
            // expected null is not a List<string> and takes the other branch, where only null
            // equals it.
            if (expected is List<string> list)
            {
                Assert.True(actual is List<string>, $"{row.Key}.{column}: expected a list, got {(actual is null ? "none" : actual.GetType().Name)}");
                Assert.True(list.SequenceEqual((List<string>)actual!), $"{row.Key}.{column}: expected [{string.Join(", ", list)}], got [{string.Join(", ", (List<string>)actual!)}]");
            }
            else
            {
                // Floats are compared without tolerance: the sheet text and a literal of the same
                // digits give the same float.
                Assert.True(Equals(expected, actual), $"{row.Key}.{column}: expected {expected ?? "none"}, got {actual ?? "none"}");
            }
        }
    }

    private static IUnitConfig Config(string kind) => UnitConfigManager.GetConfig(Enum.Parse<CustomUnit>(kind))!;

    // ------------------------------------------------------------------ the records

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void BaseStatsMatchTheSheet(string kind)
    {
        // One UnitStats record is spread over three tables, so all three are held against the same
        // instance.
        var stats = Config(kind).GetBaseStats();
        AssertMatches(stats, Row(CatalogueSheet.BaseNumbers, kind));
        AssertMatches(stats, Row(CatalogueSheet.BasePresentation, kind));
        AssertMatches(stats, Row(CatalogueSheet.Sounds, kind));
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void AttackMatchesTheSheetAndOnlyHarvestersHaveNone(string kind)
    {
        var attack = Config(kind).GetAttacks();
        // SingleOrDefault gives null for a kind without a row and throws for a kind listed twice.
        var row = Rows(CatalogueSheet.Attacks).SingleOrDefault(r => r.Key == kind);
        if (row is null)
        {
            Assert.Null(attack);
            // Without this a fighting kind could lose both its row and its attack and still pass
            // as one that has none.
            Assert.True(UnitConfigManager.IsHarvester(Enum.Parse<CustomUnit>(kind)), $"{kind} has no attack on the sheet but is no harvester");
            return;
        }
        Assert.NotNull(attack);
        AssertMatches(attack!, row);
    }

    [Theory]
    [MemberData(nameof(FlyingKinds))]
    public void FlightMatchesTheSheetAndOnlyTheSkyQueenProduces(string kind)
    {
        var air = UnitConfigManager.GetAirUnitConfig(Enum.Parse<CustomUnit>(kind));
        Assert.NotNull(air);
        AssertMatches(air!.GetAirStats(), Row(CatalogueSheet.Flight, kind));

        var production = air.GetProductionConfig();
        var row = Rows(CatalogueSheet.Production).SingleOrDefault(r => r.Key == kind);
        // SkyQueen has the one row in this table, so the other five flyers must answer null.
        if (row is null) Assert.Null(production);
        else AssertMatches(production!, row);
    }

    [Fact]
    public void TheSheetCoversEveryKindOnce()
    {
        // Both sides are sorted, so the order of a table is free, but whole sequences are
        // compared: a missing, unknown or doubled kind fails.
        var kinds = Enum.GetNames<CustomUnit>().Order(StringComparer.Ordinal).ToArray();
        foreach (var sheet in new[] { CatalogueSheet.BaseNumbers, CatalogueSheet.BasePresentation, CatalogueSheet.Sounds })
            Assert.Equal(kinds, Rows(sheet).Select(r => r.Key).Order(StringComparer.Ordinal).ToArray());
        // 21 kinds less the three harvesters make 18. The theories run once per row, so a lost row
        // would just mean one case fewer; the fixed counts catch that.
        Assert.Equal(18, Rows(CatalogueSheet.Attacks).Count);
        Assert.Equal(6, Rows(CatalogueSheet.Flight).Count);
    }

    // ------------------------------------------------------------------ kinds and the map

    public static TheoryData<string> KindRows => Keys(CatalogueSheet.Kinds);

    [Theory]
    [MemberData(nameof(KindRows))]
    public void KindHasItsValueNameClassAndInterfaces(string value)
    {
        // The key of this table is the numeric value, because Value is its first column.
        var row = Row(CatalogueSheet.Kinds, value);
        var kind = (CustomUnit)int.Parse(value, CultureInfo.InvariantCulture);
        Assert.Equal(row.Cells["Member"], kind.ToString());
        Assert.True(Enum.TryParse<CustomUnit>(row.Cells["Member"], out var parsed) && parsed == kind);

        var config = UnitConfigManager.GetConfig(kind);
        Assert.NotNull(config);
        Assert.Equal(row.Cells["Configuration class"], config!.GetType().Name);

        // Four sources have to agree on flying: the Moves column, the ground flag, the
        // IAirUnitConfig interface and the lookup through GetAirUnitConfig.
        var flies = row.Cells["Moves"] == "air";
        Assert.Equal(flies, !config.GetBaseStats().ground);
        Assert.Equal(row.Cells["Config interfaces"] == "unit + air", config is IAirUnitConfig);
        Assert.Equal(flies, UnitConfigManager.GetAirUnitConfig(kind) is not null);
        Assert.Equal(kind is CustomUnit.Harvester or CustomUnit.HeavyHarvester or CustomUnit.SpikeHarvester, UnitConfigManager.IsHarvester(kind));
    }

    [Fact]
    public void ThereAreExactlyTwentyOneKindsAndTheSquidKeepsItsSpelling()
    {
        // GetValues returns the values sorted, so equality with 0 to 20 rules out gaps and
        // duplicates at once.
        Assert.Equal(Enumerable.Range(0, 21), Enum.GetValues<CustomUnit>().Select(k => (int)k));
        Assert.Equal(CustomUnit.StromSquid, Enum.Parse<CustomUnit>("StromSquid"));
        Assert.Equal(11, (int)Enum.Parse<CustomUnit>("StromSquid"));
        // The member is StromSquid while its configuration class is StormSquidConfig. Renaming the
        // member to match would break code that parses it by name.
        Assert.False(Enum.TryParse<CustomUnit>("StormSquid", out _));
    }

    [Fact]
    public void TheMapIsFilledInItsFixedOrder()
    {
        CustomUnit[] order =
        {
            CustomUnit.Harvester, CustomUnit.HeavyHarvester, CustomUnit.SpikeHarvester, CustomUnit.BladeMaggot, CustomUnit.Skitterbug,
            CustomUnit.Stinger, CustomUnit.Tank, CustomUnit.SpikeTank, CustomUnit.Spitter, CustomUnit.Spewer, CustomUnit.Belcher,
            CustomUnit.SmartbugLauncher, CustomUnit.SiegeCaterpillar, CustomUnit.Zapper, CustomUnit.StromSquid, CustomUnit.SkyQueen,
            CustomUnit.MagneticWasp, CustomUnit.MiniBomber, CustomUnit.MegaBomber, CustomUnit.GoopSlug, CustomUnit.WaddleRocket,
        };
        // Keys are compared as a sequence. The order isn't numeric: the harvesters, 18 to 20, come
        // before BladeMaggot, 0.
        Assert.Equal(order, UnitConfigManager.configMap.Keys);
    }

    /// <summary>
    /// One below the first kind, one above the last, and one far off. A cast to an enum isn't range
    /// checked, so these values do reach the lookup.
    /// </summary>
    public static TheoryData<int> ValuesOutsideTheKinds => new() { -1, 21, 1000 };

    [Theory]
    [MemberData(nameof(ValuesOutsideTheKinds))]
    public void AValueOutsideTheKindsHasNoConfiguration(int value)
    {
        Assert.Null(UnitConfigManager.GetConfig((CustomUnit)value));
        Assert.Null(UnitConfigManager.GetAirUnitConfig((CustomUnit)value));
    }

    [Fact]
    public void TargetPriorityKeepsItsValues()
    {
        Assert.Equal(
            new[] { ("HighestThreat", 0), ("LowestHealth", 1), ("Closest", 2), ("MostValue", 3) },
            Enum.GetValues<TargetPriority>().Select(p => (p.ToString(), (int)p)));
    }

    // ------------------------------------------------------------------ fresh records

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void EveryCallHandsOutFreshRecords(string kind)
    {
        var config = Config(kind);
        var first = config.GetBaseStats();
        var second = config.GetBaseStats();
        Assert.NotSame(first, second);
        // Vector3 is a value type, so this is a copy that later writes to a record can't reach.
        var tableScale = second.localScale;
        first.localScale = Vector3.Zero;
        first.maxHealth = -1f;
        first.ATKSound?.Clear();
        first.DieSound?.Add("changed");
        var third = config.GetBaseStats();
        Assert.Equal(tableScale, third.localScale);
        Assert.Equal(second.maxHealth, third.maxHealth);
        Assert.Equal(second.ATKSound, third.ATKSound);
        Assert.Equal(second.DieSound, third.DieSound);
        // If the calls shared one list, the Clear above would have emptied it in second as well,
        // and the comparison by content would still hold. Only the reference check notices that.
        if (second.ATKSound is not null) Assert.NotSame(second.ATKSound, third.ATKSound);

        if (config.GetAttacks() is { } attack)
        {
            attack.baseDamage = -5f;
            Assert.NotSame(attack, config.GetAttacks());
            // The sheet has no negative damage, so finding -5 again could only come from the write
            // above.
            Assert.NotEqual(-5f, config.GetAttacks()!.baseDamage);
        }

        if (config is IAirUnitConfig air)
        {
            var a = air.GetAirStats();
            a.ShadowScale = Vector3.Zero;
            Assert.NotSame(a, air.GetAirStats());
            Assert.NotEqual(Vector3.Zero, air.GetAirStats().ShadowScale);
            if (air.GetProductionConfig() is { } p)
            {
                p.productionCooldown = 99f;
                Assert.NotSame(p, air.GetProductionConfig());
                Assert.NotEqual(99f, air.GetProductionConfig()!.productionCooldown);
            }
        }
    }

    // ------------------------------------------------------------------ defaults of new records

    private const string FlightDefaults = """
        Kind | ascentDuration | ascentSmoothness | flightSpeedMultiplier | acceleration | drag | heightOscillation | oscillationSpeed | verticalSmoothness | hoverRandomness | wanderRadius | wanderSpeedMultiplier | wanderInterval | wanderJitter | shadowSpritePath | DownAnim | ShadowScale
        new | 5 | 3 | 1.5 | 8 | 6 | 1.2 | 0.8 | 1.5 | 0.3 | 3 | 0.5 | 3 | 0.2 | none | none | (0, 0, 0)
        """;

    /// <summary>
    /// BladeMaggot has the value 0, which is also what an enum field holds when nothing assigns it.
    /// </summary>
    private const string ProductionDefaults = """
        Kind | unitToProduce | productionCooldown | spawnHorizontalOffset | spawnVerticalOffset | launchForce
        new | BladeMaggot | 0 | 1.5 | -0.8 | (3, 8)
        """;

    /// <summary>
    /// Zero, false and null throughout: a new UnitStats brings no values of its own, unlike
    /// AirUnitStats and ProductionConfig.
    /// </summary>
    private const string EmptyRecords = """
        Kind | maxHealth | moveSpeed | sightRange | collisionRadius | cost | Maxcost | armor | critChance | critMultiplier | AttackAnim | DieAnim | MoveAnim | localScale | ColliderSize | ColliderOffset | ATKSound | DieSound | ground
        new | 0 | 0 | 0 | 0 | 0 | 0 | 0 | 0 | 0 | none | none | none | (0, 0, 0) | (0, 0) | (0, 0) | none | none | false
        """;

    private const string EmptyAttack = """
        Kind | attackName | baseDamage | range | cooldown | crit | windupTime | aoeRadius | maxTargets | isRanged | projectileCount | canHitAir | FirePos
        new | none | 0 | 0 | 0 | 0 | 0 | 0 | 0 | false | 0 | false | (0, 0)
        """;

    [Fact]
    public void NewRecordsStartFromTheirDefaults()
    {
        // The key "new" is only a label; each of these tables has a single data row, taken by
        // index.
        AssertMatches(new AirUnitStats(), Rows(FlightDefaults)[0]);
        AssertMatches(new ProductionConfig(), Rows(ProductionDefaults)[0]);
        AssertMatches(new UnitStats(), Rows(EmptyRecords)[0]);
        AssertMatches(new AttackConfig(), Rows(EmptyAttack)[0]);
    }

    [Fact]
    public void GlobalValuesStartFromTheirDefaults()
    {
        // A fresh loop: what earlier tests on this thread counted up is theirs.
        new GameLoop(seed: 1).MakeCurrent();
        Assert.Equal(0, Global.uniqueID);
        Assert.Equal(1000f, Global.friendlyGo);
        Assert.Equal(100f, Global.enemyGo);
        Assert.Equal(1, Global.level);
        Assert.Equal(new int[20], Global.levelCompletion_skillTree);
    }
}
