namespace Broodmoon.Game.Interface;

/// <summary>
/// What the egg tooltip says about an egg: the kind's (or organ's) name in the player's
/// language and what it is good for. Prices are not kept here: they come from the catalogue.
/// </summary>
public static class KindInfo
{
    public readonly record struct Entry(string Name, string Use);

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal)
    {
        ["Empty"] = new("空白虫卵", "向上拖动，变异成虫子或器官"),
        ["BladeMaggot"] = new("刃蛆", "近战，克制小股远程虫子"),
        ["Spitter"] = new("口水怪", "远程，能打飞行单位，躲在虫群后面最强"),
        ["Zapper"] = new("霹雳虫", "飞行，能打地面和飞行单位"),
        ["Skitterbug"] = new("疾行虫", "冲锋近战，专杀靠得近的敌人"),
        ["Stinger"] = new("蝎尾虫", "冲锋近战，命中使敌人中毒"),
        ["Tank"] = new("坦克", "皮糙肉厚，克制远程虫子，保护己方"),
        ["SpikeTank"] = new("尖刺坦克", "反弹近战伤害，克制近战虫群"),
        ["Spewer"] = new("毒液怪", "散射毒液，克制成群的弱小虫子"),
        ["Belcher"] = new("毒气炮", "爆炸毒雾，专克密集的虫群"),
        ["SmartbugLauncher"] = new("智虫蜂巢", "导航蜜蜂，擅杀躲在后方的虫子"),
        ["SiegeCaterpillar"] = new("攻城蜂巢", "射程极远，从远处拆掉后排"),
        ["StromSquid"] = new("雷暴鱿鱼", "飞行，不怕神经毒素，打地面和飞行"),
        ["SkyQueen"] = new("航空母虫", "飞行，不停产出霹雳虫"),
        ["MagneticWasp"] = new("磁暴飞虫", "飞行，高压电流，专克单个强敌"),
        ["MiniBomber"] = new("迷你轰炸虫", "飞行，投下爆炸果实，克制地面虫群"),
        ["MegaBomber"] = new("巨型轰炸虫", "飞行，一次携带三枚爆炸果实"),
        ["WaddleRocket"] = new("摇摆火箭", "扑向最大的飞行敌人并自爆"),
        ["GoopSlug"] = new("黏液虫", "治疗己方虫子，黏液伤害敌人"),
        ["Harvester"] = new("采蜜虫", "采集花蜜送回虫后"),
        ["HeavyHarvester"] = new("甲壳采蜜虫", "采蜜更多，生命更高"),
        ["SpikeHarvester"] = new("尖刺采蜜虫", "采蜜最多，反弹近战伤害"),
        ["PO"] = new("原始器官", "可以继续变异成各种器官"),
        ["EH"] = new("额外心脏", "新出生的地面单位获得冲锋，攻速加快"),
        ["EB"] = new("额外虫脑", "神经毒素冷却更快，蠕虫攻速加快"),
        ["EO"] = new("额外卵巢", "所有单位花蜜消耗减少20%"),
        ["EN"] = new("额外蜜管", "虫后每秒多吸收1点花蜜"),
        ["ESG"] = new("额外唾液腺", "神经毒素伤害更高，敌人逃得更远"),
    };

    /// <summary>The entry of a tag; an unknown tag shows its own name.</summary>
    public static Entry Of(string tag) => Entries.TryGetValue(tag, out var e) ? e : new Entry(tag, "");

    public static bool Has(string tag) => Entries.ContainsKey(tag);
}
