/*
 * Holds the encyclopedia's fixed texts and stat values in memory, with two separate sets of keys:
 * entries for the egg, organs, queen and units, and explanations for stat labels and items.
 * AnimButton passes a button's object name to IsOrgan to choose between a still picture and an
 * animation, then to Find to fill its labels. AnimChange reads the harvester list to pick a state
 * suffix, so HV becomes HVUP while BM becomes BMATK. TextButton copies the explanations into a
 * dictionary of its own and looks up button names there. Keys therefore have to match object names
 * and animator states exactly, including case.
 */
namespace Broodmoon.Game.Interface;

/// <summary>One entry of the encyclopedia: its key, name, the five stats as shown, its description and its flavour line.</summary>
public sealed record EncyclopediaEntry(string Key, string Name, int Health, int Armour, string Attack, int Crit, int Cost, string Description, string Flavour);

/// <summary>
/// Everything the encyclopedia says, fixed in the program: the stat values shown are these, not
/// the live unit catalogue, so a balance change never rewrites a page by accident.
/// </summary>
public static class EncyclopediaEntries
{
    /// <summary>The thirty-one entries: the blank egg, the organs and the queen first, then the units.</summary>
    public static readonly IReadOnlyList<EncyclopediaEntry> All = new EncyclopediaEntry[]
    {
        new("EGG", "虫卵", 0, 0, "-", 0, 0,
            "一个空白虫卵，你可以将它变异为其他虫子或者额外器官",
            "虫卵有什么可以介绍的呢？\n好吧，我只是在凑字数"),
        new("PO", "原始器官", 0, 0, "-", 0, 10,
            "原始器官并没有什么用，但是可以通过变异变异成其他器官。\n它会占用你一个空白虫卵",
            "万器官的起源----原始器官\n       -----《器官百科全书》"),
        new("EH", "额外心脏", 0, 0, "-", 0, 150,
            "使所有新出生的<color=yellow>地面</color>单位获得<color=red>冲锋</color>属性。\n所有新出生的单位获得20%攻速加成",
            "现在不是缺心眼了"),
        new("EB", "额外虫脑", 0, 0, "-", 0, 150,
            "神经毒素冷却时间减少20%。\n蠕虫为己方而战时获得20%攻速加成",
            "“我在想，有的额外大脑会不会出现左右脑互搏？”\n“我想不会”"),
        new("EO", "额外卵巢", 0, 0, "-", 0, 150,
            "使所有单位花蜜消耗减少20%",
            "“不要认错我的性别，虫后就是女性，不要总把我认成男的>:(”"),
        new("NAG", "核弹生成器", 0, 0, "-", 0, 150,
            "提供额外的生物核弹",
            "核弹是种族用来毁灭自己的工具\n>:("),
        new("EN", "额外蜜管", 0, 0, "-", 0, 150,
            "使虫后自主吸收花蜜+1",
            "热泉里为什么会有花蜜？"),
        new("ESG", "额外唾液腺", 0, 0, "-", 0, 150,
            "使神经毒素伤害增加20%，并且使命中的敌方单位逃离距离增加",
            "其实神经毒素和唾液腺没有半点关系，只是玩家习惯性叫神经毒素为痰，所以就把这个器官命名为了额外唾液腺。\n好吧，作者不让我继续说了，那就结束吧"),
        new("Hivemother", "巢穴之母", 1000, 0, "行为决定", 0, 0,
            "虫族的核心，负责产卵，吸收花蜜，变异虫子，投掷神经毒素或生物核弹等等\n一旦死亡游戏将视为失败",
            "她知道自己在游戏里，也知道你在看这段文字-----作业写完了没有？"),
        new("BM", "刃蛆", 100, 2, "10/秒", 2, 25,
            "能够有效克制小规模的远程虫子",
            "'为什么我的名字里带蛆？我长得那么像蛆？'"),
        new("ST", "口水怪", 50, 0, "9/0.75秒", 1, 20,
            "向敌人喷射剧毒唾液\n数量较多或躲在己方虫群身后时威胁巨大\n可以攻击<color=blue>飞行</color>敌人",
            "其实口水怪的口水是甜的。\n你不尝尝怎么知道>:)"),
        new("ZP", "霹雳虫", 60, 0, "9/2.75秒", 0, 30,
            "可以攻击地面和<color=blue>飞行</color>敌人\n攻击和防御均较弱",
            "===分析===\n成分：等离子浆\n--- 容性电压放大器\n--- 科学触手"),
        new("SK", "疾行虫", 100, 3, "13/秒", 2, 30,
            "很擅长干掉它能靠近的东西\n<color=red>冲锋</color>：落后太多或被远程攻击击中时，提高移动速度",
            "疾行虫每次的短跑比赛都会参加，但是每次都不夺冠。\n他的虫生梦想就是超越蝎尾虫"),
        new("STG", "蝎尾虫", 100, 3, "10/1.5秒", 2, 33,
            "每次命中能使敌人<color=#006400>中毒</color>，在6秒内造成36点伤害\n<color=red>冲锋</color>：落后太多或被远程攻击击中时，提高移动速度",
            "每次的短跑比赛他总能获得冠军，作为谢礼，他会给在场的每位虫子都献上亲手酿制的美酒"),
        new("TK", "坦克", 250, 4, "7*8/1.65秒", 0, 80,
            "可以有效克制远程虫子和保护己方虫子\n电击附近最多8个随机敌人或<color=yellow>飞弹</color>（大型<color=yellow>飞弹</color>被摧毁几率更低）",
            "每次审问犯虫时他总会派上用场"),
        new("SPT", "尖刺坦克", 300, 5, "7*8/1.65秒", 0, 90,
            "和普通的坦克差不多，只不过身上长了尖刺\n每次被<color=green>近战</color>击中都会反弹6点真实伤害",
            "虫族里每个虫子都讨厌尖刺坦克，因此他很苦恼。\n“为什么每个人都讨厌趴在我身上呢”"),
        new("SP", "毒液怪", 55, 0, "8*4/1.5秒", 1, 25,
            "向敌人喷射剧毒唾液\n有效克制成群的弱小或低级虫子\n可以攻击<color=blue>飞行</color>敌人",
            "总有人会误解毒液怪从哪个地方喷出的毒液.....\n关你屁事"),
        new("BL", "毒气炮", 75, 0, "5/1.5秒", 1, 35,
            "发射会爆炸的毒雾球，命中附近所有敌人，非常擅长克制成群的弱小虫子\n每次命中能使敌人<color=#006400>中毒</color>，在3秒内造成9点伤害\n可以攻击<color=blue>飞行</color>敌人",
            "“我每次攻击，都有人说我是在拉，实际上，我就是在拉:)”"),
        new("BB", "喷火虫", 150, 1, "2/烧伤", 0, 35,
            "通过喷火来持续烧伤敌人。\n喷火一段时间后需要重新蓄能",
            "每次到了冬天，他都是供虫群们取暖的火炉"),
        new("SL", "智虫蜂巢", 55, 1, "20*2/4秒", 0, 30,
            "向敌人发射自动导航的蜜蜂\n擅长消灭躲在后方的重要虫子\n无法攻击<color=blue>飞行</color>敌人",
            "他最讨厌的数字是13"),
        new("SCP", "攻城蜂巢", 60, 1, "20*2/4秒", 0, 35,
            "相对于智虫蜂巢，射程极远\n无法攻击<color=blue>飞行</color>敌人",
            "他总是担任虫族里的暗杀任务----每次不成功就是了"),
        new("SS", "雷暴鱿鱼", 120, 0, "18/2.75秒", 0, 60,
            "生命和伤害是霹雳虫的两倍，所以不像成群的霹雳虫那样惧怕神经毒素。\n可以攻击地面和<color=blue>飞行</color>敌人",
            "霹雳虫的分析报告就是他写的"),
        new("SQ", "航空母虫", 180, 1, "18/2.75秒", 0, 125,
            "可以不停产生霹雳虫（刚开始很快，随后会慢下来）\n可以攻击<color=blue>飞行</color>敌人",
            "航空母虫同时兼备生崽和管崽的责任，只要一不小心，身边的一个孩子就会直接坠落。\n她试图虫后担任她的责任，但是被拒绝了"),
        new("MV", "磁暴飞虫", 150, 0, "40/3.5s", 2, 90,
            "通过高压电流电死敌人。\n非常有效对抗单个敌人",
            "甄蜂鸣的亲传弟子"),
        new("MB", "迷你轰炸虫", 100, 0, "35/枚", 1, 50,
            "出生自带一枚爆炸果实，遇到敌人时扔下造成伤害，然后快速离开战场进行补充，每次轰炸只能携带一枚果实\n无法攻击<color=blue>飞行</color>敌人",
            "有人问迷你轰炸虫战场外的世界是什么，迷你轰炸虫说：“一片虚无”“为什么？”“因为我是直接被传送到己方这边的，背景延伸到那里就没了。”"),
        new("MGB", "巨型轰炸虫", 300, 0, "35/枚", 1, 125,
            "一次性可以携带三枚果实\n无法攻击<color=blue>飞行</color>敌人",
            "当你看到有个巨大的蝙蝠在天上时---可得赶紧溜"),
        new("WR", "摇摆火箭", 30, 0, "150", 25, 40,
            "扑向体型最大的<color=blue>飞行</color>敌人并自爆，造成150点伤害并对周围的敌人造成25点溅射伤害\n在地面自爆只会产生溅射伤害\n只会攻击<color=blue>飞行</color>敌人",
            "“火箭火箭，你的头顶怎么尖尖的”\n“那我问你，你的母虫还是公虫”"),
        new("GS", "黏液虫", 150, 1, "10/秒", 2, 0,
            "向己方虫子喷吐具有治疗效果的黏液\n这种黏液会对敌人造成伤害\n可以攻击<color=blue>飞行</color>敌人",
            "黏液---懂得都懂"),
        new("HV", "采蜜虫", 40, 4, "-", 0, 25,
            "采蜜虫会为虫后提供额外的花蜜来源。\n数量不足4个时，采蜜虫的生成速度会大幅提高。\n受伤的采蜜虫可消耗收集的花蜜来自我治疗",
            "他总想把花蜜留给自己，但是虫后不同意"),
        new("HV2", "甲壳采蜜虫", 45, 4, "-", 0, 25,
            "相较于普通采蜜虫，收集的花蜜多1点，且生命值略高。\n采蜜虫可以通过给予虫后花蜜时进行蜕皮",
            "虽说是甲壳采蜜虫，但实际就多了5点生命，有什么用呢？没什么用"),
        new("HV3", "尖刺采蜜虫", 50, 4, "9/受击", 0, 25,
            "收集的花蜜比普通采蜜虫多2点，且生命值更高\n受到近战攻击时会反弹9点伤害",
            "被他反弹死是整个虫族最大的耻辱"),
    };

    /// <summary>
    /// Indexes the entries by key once, when the class is initialised, so a lookup need not walk
    /// the list. Static fields initialise in the order they are written, so this must stay below
    /// All; placed above it, All would still be null and ToDictionary would throw. Two entries with
    /// the same key also make ToDictionary throw, which fails the initialisation of the whole class
    /// and leaves the explanations and key lists unusable too. The ordinal comparer keeps keys
    /// case-sensitive, so "hv" does not find "HV".
    /// </summary>
    private static readonly Dictionary<string, EncyclopediaEntry> ByKey = All.ToDictionary(e => e.Key, StringComparer.Ordinal);

    /// <summary>
    /// Returns null for a key without an entry instead of throwing, and callers rely on that:
    /// AnimButton.TextChange turns null into zeros and blank texts, and AnimButton.Click into an
    /// empty flavour line. For "TK" the labels become 250 health, 4 armour, 80 cost and "0%" crit,
    /// while the attack text "7*8/1.65秒" is passed through as written. Explanation keys are not
    /// searched, so "worm" gives null here. An empty key also gives null, but a null key throws.
    /// </summary>
    public static EncyclopediaEntry? Find(string key) => ByKey.GetValueOrDefault(key);

    /// <summary>The organs: shown as still pictures, and their picture plays no attack.</summary>
    public static readonly IReadOnlyList<string> OrganKeys = new[] { "PO", "EH", "EB", "EO", "NAG", "EN", "ESG" };

    /// <summary>
    /// Scans OrganKeys with an exact, case-sensitive comparison and does not consult All, so an
    /// organ needs its key in both. The answer is false for "EGG" and "Hivemother", which
    /// AnimButton therefore plays through the animator. When it is true, AnimButton disables the
    /// animator, which also stops AnimatorImage from overwriting the still sprite, and takes the
    /// picture from ExtraEgg; with no matching pair there, the previous sprite stays. AnimChange
    /// keeps its own list of keys without an attack, so a new organ has to be added there as well,
    /// or pressing its picture would ask for a state named key plus "ATK".
    /// </summary>
    public static bool IsOrgan(string key) => OrganKeys.Contains(key, StringComparer.Ordinal);

    /// <summary>The harvesters, whose picture shows them at work instead of an attack.</summary>
    public static readonly IReadOnlyList<string> HarvesterKeys = new[] { "HV", "HV2", "HV3" };

    /// <summary>The explanations of the stat labels and of the five items that have no entry of their own.</summary>
    public static readonly IReadOnlyDictionary<string, string> Explanations = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["BAO"] = "一个单位的暴击率，触发暴击时可以瞬间杀死敌方单位\n不同虫子的暴击率不同，而且只有伤害值大于目标当前生命值10%的攻击才能造成暴击。\n虫子在寡不敌众时可获得额外暴击率。",
        ["S"] = "一个单位的生命值，生命值归零时单位死亡",
        ["F"] = "一个单位的护甲值，可减免相当于此数值的伤害，对<color=green>中毒</color>伤害无效",
        ["G"] = "一个单位的伤害/攻击间隔",
        ["H"] = "一个单位的生产所需的花蜜消耗",
        ["worm"] = "蜂蠕虫\n位于战场中央的中立单位，被哪方虫子攻击时会转换为他方单位，同时发射生物核弹时也会让蜂蠕虫改变阵营，发射蜜蜂直击对方虫后 造成总共30点伤害\n游戏开始时陷入沉睡状态，60秒后苏醒\n默认为敌方单位\n摇摆火箭 智虫蜂巢 攻城蜂巢 不会攻击蜂蠕虫",
        ["Neurotoxin"] = "神经毒素\n一种虫后可以使用的武器，使用时消耗<color=purple>15</color>花蜜\n在神经毒素落地后，会产生一片毒雾，在毒雾里的敌方单位会受到伤害，中毒并且逃离",
        ["Nuke"] = "生物核弹\n一种虫后可以使用的武器，使用后不再可使用（除非使用核弹生成器额外增加核弹数量）\n在核弹落地后，会迅速上升，发出白光，随后爆炸，在它周围的所有单位将会瞬间死亡。\n同时，距生物核弹爆炸点较远的单位，也会受到部分伤害并且长时间中毒",
        ["SmartBug"] = "智虫\n一种智慧的子弹，外形酷似地球上的蜜蜂\n能够被智虫蜂巢，攻城蜂巢，蜂蠕虫作为子弹发射。\n在锁定目标后，会飞向目标，附在目标身上蛰伤目标，在蛰3次后自动死亡",
        ["BombFruit"] = "爆炸果实\n一种特殊果实，能够爆炸对单位造成伤害\n小型轰炸虫，巨型轰炸虫都能够使用它。\n能够生长在木卫二的任何地方，环境适应性极强",
    };

    /// <summary>The stat labels' explanation keys: crit rate, health, armour, attack, nectar cost.</summary>
    public static readonly IReadOnlyList<string> StatKeys = new[] { "BAO", "S", "F", "G", "H" };

    /// <summary>The five items explained with an icon: the worm, the two queen weapons, the smart bug and the bomb fruit.</summary>
    public static readonly IReadOnlyList<string> ItemKeys = new[] { "worm", "Neurotoxin", "Nuke", "SmartBug", "BombFruit" };
}
