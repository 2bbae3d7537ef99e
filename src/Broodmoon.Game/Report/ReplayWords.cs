namespace Broodmoon.Game.Report;

/// <summary>
/// What the window's replay bar says. The texts live with the game, so the game's font is made
/// with their characters; the window only fills in the speed and the times.
/// </summary>
public static class ReplayWords
{
    public const string Playing = "回放 {0} · {1} / {2}";
    public const string Paused = "回放暂停 {0} · {1} / {2}";
    public const string Ended = "回放结束：现在由你接手";
    public const string Diverged = "回放已停止：之后不再是录下的那场战斗";
    public const string Keys = "空格 暂停或继续 · 左右方向键 调整速度 · Esc 结束回放";
}
