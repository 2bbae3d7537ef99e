/*
 * Builds a fixed set of labels, icons and mark images once in the constructor, then rewrites their
 * texts, positions and visibility each time Show is called. The constructor also stores the
 * strip's position and width, which Show uses to turn a throw's time into a place along the track.
 * Layout is in the pane's own pixels, with y running down from its top-left corner. The read-only
 * properties at the end reflect whatever the last Show left in the labels and marks.
 */
using System.Globalization;
using Broodmoon.Engine;

namespace Broodmoon.Game.Report;

/// <summary>
/// A pane with the queens' weapons: how often each side threw each one and what it took, and a
/// strip of the battle's time with a mark at every throw (a small one for the neurotoxin, a
/// tall one for the bio-nuke), in the thrower's colour.
/// </summary>
internal sealed class WeaponsChart
{
    /// <summary>Marks kept for the strip; a battle of more throws shows its first ones.</summary>
    public const int Marks = 48;

    private readonly Text _toxinCounts, _toxinDamage, _nukeCounts, _nukeDamage, _end, _none;
    /// <summary>
    /// Filled once and reused by each Show: slot i stands for the i-th use in the list, and slots
    /// past the list's end are switched off.
    /// </summary>
    private readonly Image[] _marks = new Image[Marks];
    private readonly float _trackX, _trackY, _trackWidth;

    public WeaponsChart(Transform parent, string name, float x, float y, float w, float h)
    {
        var pane = ReportKit.Fill(name, parent, x, y, w, h, ReportKit.Pane).transform;
        ReportKit.Label("Title", pane, 22f, 10f, w - 44f, 44f, "虫后武器", 30, ReportKit.Gold).fontStyle = FontStyle.Bold;

        ReportKit.Fill("ToxinIcon", pane, 34f, 88f, 16f, 16f, ReportKit.Cream);
        ReportKit.Label("Toxin", pane, 62f, 76f, 180f, 40f, "神经毒素", 28, ReportKit.Cream);
        _toxinCounts = ReportKit.Label("ToxinCounts", pane, 230f, 76f, 330f, 40f, "", 26, ReportKit.Cream);
        _toxinDamage = ReportKit.Label("ToxinDamage", pane, w - 300f, 76f, 276f, 40f, "", 26, ReportKit.Muted, TextAnchor.MiddleRight);

        ReportKit.Fill("NukeIcon", pane, 38f, 132f, 8f, 32f, ReportKit.Cream);
        ReportKit.Label("Nuke", pane, 62f, 128f, 180f, 40f, "生物核弹", 28, ReportKit.Cream);
        _nukeCounts = ReportKit.Label("NukeCounts", pane, 230f, 128f, 330f, 40f, "", 26, ReportKit.Cream);
        _nukeDamage = ReportKit.Label("NukeDamage", pane, w - 300f, 128f, 276f, 40f, "", 26, ReportKit.Muted, TextAnchor.MiddleRight);

        _trackX = 40f;
        _trackWidth = w - 80f;
        _trackY = h - 92f;
        ReportKit.Label("Strip", pane, _trackX, _trackY - 66f, _trackWidth, 34f, "投放时刻", 24, ReportKit.Muted);
        ReportKit.Fill("Track", pane, _trackX, _trackY - 1f, _trackWidth, 3f, ReportKit.Axis);
        ReportKit.Fill("TickStart", pane, _trackX - 1f, _trackY - 10f, 2f, 20f, ReportKit.Axis);
        ReportKit.Fill("TickEnd", pane, _trackX + _trackWidth - 1f, _trackY - 10f, 2f, 20f, ReportKit.Axis);
        ReportKit.Label("Start", pane, _trackX - 8f, _trackY + 16f, 120f, 32f, "0:00", 24, ReportKit.Muted, TextAnchor.UpperLeft);
        // The box ends 8 pixels right of the track (170 - 162), mirroring the start label, which
        // begins 8 pixels left of it.
        _end = ReportKit.Label("End", pane, _trackX + _trackWidth - 162f, _trackY + 16f, 170f, 32f, "", 24, ReportKit.Muted, TextAnchor.UpperRight);
        for (var i = 0; i < Marks; i++)
        {
            _marks[i] = ReportKit.Fill("Mark" + i, pane, 0f, 0f, 12f, 12f, ReportKit.Player);
            _marks[i].enabled = false;
        }
        _none = ReportKit.Label("None", pane, _trackX, _trackY - 32f, _trackWidth, 30f, "这场战斗没有使用虫后武器", 24, ReportKit.Muted, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// The damage spans are indexed by the BattleStats constants, so both must be long enough to
    /// hold those entries. The damage texts add both sides together, while the counts keep them
    /// apart.
    /// </summary>
    public void Show(IReadOnlyList<BattleStats.WeaponUse> uses, ReadOnlySpan<float> playerDamage, ReadOnlySpan<float> enemyDamage, float end, bool ended)
    {
        // Counts over the whole list, so the totals stay right even when there are more throws
        // than marks.
        int Count(QueenWeapon weapon, bool friendly) => uses.Count(u => u.Weapon == weapon && u.Friendly == friendly);
        _toxinCounts.text = string.Format(CultureInfo.InvariantCulture, "我方 ×{0}   敌方 ×{1}", Count(QueenWeapon.Neurotoxin, true), Count(QueenWeapon.Neurotoxin, false));
        _nukeCounts.text = string.Format(CultureInfo.InvariantCulture, "我方 ×{0}   敌方 ×{1}", Count(QueenWeapon.Nuke, true), Count(QueenWeapon.Nuke, false));
        var toxin = playerDamage[BattleStats.Neurotoxin] + enemyDamage[BattleStats.Neurotoxin];
        _toxinDamage.text = "伤害 " + ReportKit.Number(toxin);
        _nukeDamage.text = "伤害 " + ReportKit.Number(playerDamage[BattleStats.Nuke] + enemyDamage[BattleStats.Nuke]);
        _end.text = (ended ? "结束 " : "") + ReportKit.Clock(end);
        _none.enabled = uses.Count == 0;

        // At least one second, so a battle that has just begun does not divide by zero.
        var span = MathF.Max(end, 1f);
        for (var i = 0; i < Marks; i++)
        {
            var mark = _marks[i];
            // Also hides marks left over from an earlier Show with more throws.
            mark.enabled = i < uses.Count;
            if (!mark.enabled) continue;
            var u = uses[i];
            var nuke = u.Weapon == QueenWeapon.Nuke;
            var size = nuke ? new System.Numerics.Vector2(8f, 36f) : new System.Numerics.Vector2(14f, 14f);
            // Half the mark's width is taken off so that its centre, not its left edge, sits at
            // the throw's time. With a pane 880 wide, the track is 800; a nuke at 50 s of 200 s
            // gives 40 + 200 - 4 = 236. The clamp keeps a time past the end on the track.
            var mx = _trackX + _trackWidth * Math.Clamp(u.Time / span, 0f, 1f) - size.X / 2f;
            // The player's throws above the strip, the enemy's below it.
            var my = u.Friendly ? _trackY - size.Y - 6f : _trackY + 8f;
            // Y is negated because ReportKit anchors boxes at the parent's top-left, where going
            // down is negative.
            mark.rectTransform.anchoredPosition = new System.Numerics.Vector2(mx, -my);
            mark.rectTransform.sizeDelta = size;
            mark.color = u.Friendly ? ReportKit.Player : ReportKit.Enemy;
        }
    }

    public string ToxinCounts => _toxinCounts.text;
    public string NukeCounts => _nukeCounts.text;
    /// <summary>
    /// Never more than Marks, however many throws the counts report.
    /// </summary>
    public int MarksShown => _marks.Count(m => m.enabled);
}
