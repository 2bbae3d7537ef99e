using System.Text.Json;
using System.Text.Json.Serialization;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Report;

/// <summary>
/// What a replay file says about its battle besides the frames: which build of the game played
/// it, how it was played (the battle scene with its interface, or the headless battle run; who
/// played each side), the battle's seed and mode, the settings and the window it was played
/// with, the loop's clock and input as the battle began, and how it ended.
/// </summary>
public sealed class ReplayHeader
{
    public const string GameName = "Broodmoon";

    /// <summary>A battle scene played in the window (or by a test through the same input).</summary>
    public const string BattleKind = "battle";

    /// <summary>The headless battle run of the command line.</summary>
    public const string SimulateKind = "simulate";

    public string game { get; set; } = GameName;
    public string build { get; set; } = "";
    public string kind { get; set; } = BattleKind;
    public int battleSeed { get; set; }
    public int level { get; set; } = 1;

    /// <summary>Who played the player's side: "player", or the bot and its strength ("bot:normal").</summary>
    public string player { get; set; } = "player";

    /// <summary>The player's side as the file names it when the bot plays it.</summary>
    public static string BotSide(Game.Bot.BotStrength strength) => strength == Game.Bot.BotStrength.Easy ? "bot:easy" : "bot:normal";

    /// <summary>The bot's strength a file names, if the bot played the player's side.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Game.Bot.BotStrength? Bot => player switch
    {
        "bot:easy" => Game.Bot.BotStrength.Easy,
        "bot:normal" => Game.Bot.BotStrength.Normal,
        _ => null,
    };

    /// <summary>A watched battle: the bot and the enemy's mind played it, at the strengths named here.</summary>
    public bool watch { get; set; }

    /// <summary>How strong the enemy queen's mind played.</summary>
    public string enemy { get; set; } = "normal";

    public PlayerData settings { get; set; } = new();

    /// <summary>Whether the window had been put back as the player left it when the battle began.</summary>
    public bool windowRestored { get; set; }

    public ReplayClock clock { get; set; } = new();
    public ReplayInput input { get; set; } = new();
    public int screenWidth { get; set; } = 1920;
    public int screenHeight { get; set; } = 1080;
    public bool fullScreen { get; set; }

    /// <summary>How the recorded battle ended (none when the recording was saved in the middle).</summary>
    public ReplayResult? result { get; set; }

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        MaxDepth = 8,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>
    /// The identity of this build of the game: a digest of the engine's, the content's and the
    /// game's own assembly identities, which change with every change of their code. A replay
    /// from another build may play another battle from the same input, so it is refused.
    /// </summary>
    public static string CurrentBuild { get; } = ComputeBuild();

    private static string ComputeBuild()
    {
        var m = new ReplayDigest.Mixer();
        foreach (var module in new[] { typeof(GameLoop).Assembly.ManifestModule, typeof(Broodmoon.Content.ContentLibrary).Assembly.ManifestModule, typeof(ReplayHeader).Assembly.ManifestModule })
        {
            var id = module.ModuleVersionId.ToByteArray();
            m.Add(BitConverter.ToUInt64(id, 0));
            m.Add(BitConverter.ToUInt64(id, 8));
        }
        return m.Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a header, or says what is wrong with it. Nothing in it is believed that a recording could not hold.</summary>
    public static ReplayHeader? Parse(string json, out string? problem)
    {
        ReplayHeader? h;
        try
        {
            h = JsonSerializer.Deserialize<ReplayHeader>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            problem = Invalid("说明部分不是有效的 JSON");
            return null;
        }
        if (h is null)
        {
            problem = Invalid("缺少说明部分");
            return null;
        }
        problem = h.Check();
        return problem is null ? h : null;
    }

    private static string Invalid(string why) => $"录像文件的内容无效（{why}），无法播放。";

    private string? Check()
    {
        if (game != GameName) return "这不是虫巢之月的录像文件。";
        if (build != CurrentBuild)
            return $"这段录像由另一个版本的游戏录制（版本 {Shorten(build)}，当前版本 {CurrentBuild}）：同样的操作在这个版本里可能打出另一场战斗，因此不予播放。";
        if (kind is not (BattleKind or SimulateKind)) return Invalid($"未知的录像类型“{Shorten(kind)}”");
        if (level is not (1 or 10)) return Invalid($"未知的模式 {level}");
        if (player is not ("player" or "bot:easy" or "bot:normal")) return Invalid($"未知的玩家一方“{Shorten(player)}”");
        if (enemy is not ("easy" or "normal" or "hard")) return Invalid($"未知的敌方强度“{Shorten(enemy)}”");
        if (settings is null) return Invalid("缺少设置");
        if (!float.IsFinite(settings.soundVolume) || !float.IsFinite(settings.musicVolume) || !float.IsFinite(settings.uiScale)) return Invalid("设置中有无效的数值");
        if (screenWidth is < 1 or > ReplayFile.MaxScreenSide || screenHeight is < 1 or > ReplayFile.MaxScreenSide) return Invalid("窗口大小无效");
        if (clock is null) return Invalid("缺少时钟");
        if (clock.Check() is { } c) return Invalid(c);
        if (input is null) return Invalid("缺少输入状态");
        if (input.Check() is { } i) return Invalid(i);
        return null;
    }

    private static string Shorten(string? s) => s is null ? "（无）" : s.Length <= 40 ? s : s[..40] + "…";
}

/// <summary>The loop's clock as the battle began (see <see cref="ClockState"/>).</summary>
public sealed class ReplayClock
{
    public double gameTime { get; set; }
    public double realTime { get; set; }
    public float fixedTime { get; set; }
    public int frameCount { get; set; }
    public float timeScale { get; set; } = 1f;
    public float deltaTime { get; set; }
    public float realDeltaTime { get; set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public float fixedAccumulator { get; set; }

    public static ReplayClock Of(ClockState c) => new()
    {
        gameTime = c.GameTime,
        realTime = c.RealTime,
        fixedTime = c.FixedTime,
        frameCount = c.FrameCount,
        timeScale = c.TimeScale,
        deltaTime = c.DeltaTime,
        realDeltaTime = c.RealDeltaTime,
        fixedDeltaTime = c.FixedDeltaTime,
        maximumDeltaTime = c.MaximumDeltaTime,
        fixedAccumulator = c.FixedAccumulator,
    };

    public ClockState ToState() => new(gameTime, realTime, fixedTime, frameCount, timeScale, deltaTime, realDeltaTime, fixedDeltaTime, maximumDeltaTime, fixedAccumulator);

    internal string? Check()
    {
        // A clock of many days, a physics step of none or an unbounded frame is no clock a recording began from.
        const double Week = 7 * 24 * 3600;
        if (!double.IsFinite(gameTime) || gameTime is < 0 or > Week || !double.IsFinite(realTime) || realTime is < 0 or > Week) return "时钟超出范围";
        if (!float.IsFinite(fixedTime) || fixedTime < 0 || frameCount < 0) return "时钟超出范围";
        if (!float.IsFinite(timeScale) || timeScale is < 0 or > 100) return "时间倍速无效";
        if (!float.IsFinite(deltaTime) || deltaTime < 0 || !float.IsFinite(realDeltaTime) || realDeltaTime < 0) return "帧时长无效";
        if (!float.IsFinite(fixedDeltaTime) || fixedDeltaTime is < 0.001f or > 1f) return "物理步长无效";
        if (!float.IsFinite(maximumDeltaTime) || maximumDeltaTime is <= 0f or > 10f) return "最长帧无效";
        if (!float.IsFinite(fixedAccumulator) || fixedAccumulator < 0 || fixedAccumulator > 10f) return "物理时钟无效";
        return null;
    }
}

/// <summary>The input as the battle began (see <see cref="InputState"/>); keys by their number.</summary>
public sealed class ReplayInput
{
    public int[] held { get; set; } = Array.Empty<int>();
    public int[] down { get; set; } = Array.Empty<int>();
    public int[] up { get; set; } = Array.Empty<int>();
    public bool button { get; set; }
    public bool[] buttonChanges { get; set; } = Array.Empty<bool>();
    public float pointerX { get; set; }
    public float pointerY { get; set; }
    public float scrollX { get; set; }
    public float scrollY { get; set; }

    public static ReplayInput Of(InputState s) => new()
    {
        held = s.Held.Select(k => (int)k).ToArray(),
        down = s.Down.Select(k => (int)k).ToArray(),
        up = s.Up.Select(k => (int)k).ToArray(),
        button = s.Button,
        buttonChanges = s.ButtonChanges.ToArray(),
        pointerX = s.Pointer.X,
        pointerY = s.Pointer.Y,
        scrollX = s.Scroll.X,
        scrollY = s.Scroll.Y,
    };

    public InputState ToState() => new(held.Select(k => (Key)k).ToArray(), down.Select(k => (Key)k).ToArray(), up.Select(k => (Key)k).ToArray(),
        button, buttonChanges.ToArray(), new System.Numerics.Vector2(pointerX, pointerY), new System.Numerics.Vector2(scrollX, scrollY));

    internal string? Check()
    {
        var keyCount = Enum.GetValues<Key>().Length;
        foreach (var list in new[] { held, down, up })
        {
            if (list is null || list.Length > keyCount) return "按键状态无效";
            foreach (var k in list)
                if (k <= 0 || !Enum.IsDefined((Key)k)) return "按键状态无效";
        }
        if (buttonChanges is null || buttonChanges.Length > 64) return "鼠标状态无效";
        foreach (var v in new[] { pointerX, pointerY, scrollX, scrollY })
            if (!float.IsFinite(v) || MathF.Abs(v) > 1e6f) return "鼠标状态无效";
        return null;
    }
}

/// <summary>How a battle stood at the end of its recording: who won and how, and what each side made and kept.</summary>
public sealed record ReplayResult(string winner, string ending, double battleSeconds, int frames, ReplaySide player, ReplaySide enemy);

public sealed record ReplaySide(int made, int lost, int alive, float queenHealth, float damageDealt);
