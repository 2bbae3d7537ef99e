using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Report;

/// <summary>
/// A headless battle run's side of replays: it either records the run (and hands back the
/// file's header and frames at the end) or plays a replay instead of running live, and says at
/// the end whether the replay came out as recorded.
/// </summary>
public sealed class ReplaySession
{
    /// <summary>Record the run, with the kind and sides the file will name.</summary>
    public static ReplaySession Record(string kind, string player = "player", string enemy = "normal") => new(null, kind, player, enemy);

    /// <summary>Play a replay instead of running live.</summary>
    public static ReplaySession Play(ReplayData replay) => new(replay, replay.Header.kind, replay.Header.player, replay.Header.enemy);

    private ReplaySession(ReplayData? playing, string kind, string player, string enemy)
    {
        Playing = playing;
        _kind = kind;
        _player = player;
        _enemy = enemy;
    }

    private readonly string _kind, _player, _enemy;

    public ReplayData? Playing { get; }

    /// <summary>What the recorded run's file holds (after <see cref="End"/>).</summary>
    public (string header, InputLog log)? Recorded { get; private set; }

    /// <summary>How the battle stood at the end of the run.</summary>
    public ReplayResult? Result { get; private set; }

    /// <summary>Why the replay did not come out as recorded, if it did not.</summary>
    public string? Problem { get; private set; }

    /// <summary>Before the battle scene is loaded.</summary>
    public void Prepare(GameLoop loop)
    {
        if (Playing is { } replay) BattleReplay.PlayNext(loop, replay);
    }

    /// <summary>True once a replay has stopped at a difference: nothing after it is the recorded battle.</summary>
    public bool ShouldStop => Playing is not null && BattleReplay.Current?.Player is { DivergedAt: not null };

    /// <summary>After the last frame, before the scene is taken down.</summary>
    public void End(GameLoop loop)
    {
        loop.MakeCurrent();
        if (BattleReplay.Current is not { } battle)
        {
            Problem = "战斗没有开始，没有录像。";
            return;
        }
        Result = battle.Result();
        if (!battle.IsPlayback)
        {
            battle.Header.kind = _kind;
            battle.Sides(_player, _enemy);
            Recorded = battle.Snapshot();
            return;
        }
        Result = battle.Result() with { frames = battle.Player!.NextFrame };
        Problem = Compare(battle.Player!, battle.Header.result, Result);
    }

    /// <summary>Whether a played replay reached the end it recorded; the reason when not.</summary>
    public static string? Compare(InputPlayer player, ReplayResult? recorded, ReplayResult played)
    {
        if (player.DivergedAt is { } f) return $"录像回放在第{f + 1}帧与录制时的战斗不再相同，回放已停止。";
        if (player.NextFrame < player.Log.FrameCount) return $"回放只播放了录像{player.Log.FrameCount}帧中的{player.NextFrame}帧。";
        if (recorded is not null && !Equals(recorded, played)) return "录像回放到最后，战斗结果与录制时不同。";
        return null;
    }
}
