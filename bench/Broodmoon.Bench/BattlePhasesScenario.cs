using Broodmoon.Engine;

namespace Broodmoon.Bench;

/// <summary>
/// The battle's fight taken apart: the same N units as in "battle", each frame's time split by
/// the loop's phases (physics, contact hooks, updates, animators, ...) and the touching pairs
/// counted, so a figure that grows too fast can be traced to the phase that makes it grow.
/// </summary>
public class BattlePhasesScenario : IBenchScenario
{
    public virtual string Name => "battle-phases";

    public virtual string Description => "the battle's frames split by phase, with the number of touching pairs";

    protected virtual BattleLayout Layout => BattleLayout.Front;

    public void Run(BenchOptions options, TextWriter output)
    {
        // One throwaway round first, as in "battle": the first figures must not pay for compiling the game's code.
        BattleScenario.Measure(100, options with { WarmupFrames = 60, Frames = 240 }, Layout);
        foreach (var n in options.Units)
        {
            var bench = BattleScenario.Open(n, options, layout: Layout);
            bench.WarmUp(options.WarmupFrames);
            bench.Loop.MeasurePhases = true;
            var phases = new Dictionary<string, BenchReport>();
            var pairs = new BenchReport();
            void Note(string key, double ms)
            {
                if (!phases.TryGetValue(key, out var r)) phases[key] = r = new BenchReport();
                r.Add(ms);
            }
            var (frame, _) = bench.Measure(options.Frames, () =>
            {
                var t = bench.Loop.Timings;
                Note("fixedMs", t.FixedUpdates);
                Note("physicsMs", t.PhysicsMove + t.PhysicsFind);
                Note("physicsMoveMs", t.PhysicsMove);
                Note("physicsFindMs", t.PhysicsFind);
                Note("contactsMs", t.ContactHooks);
                Note("updatesMs", t.Updates);
                Note("animatorsMs", t.Animators);
                Note("lateMs", t.LateUpdates);
                Note("particlesMs", t.Particles);
                Note("restMs", t.Starts + t.Routines + t.Audio + t.EndOfFrame + t.Removal);
                pairs.Add(bench.Loop.Physics.ContactPairCount);
            });
            var extra = phases.Select(p => (p.Key, p.Value.Median)).Append(("pairs", pairs.Median)).ToArray();
            output.WriteLine(frame.Line(Name, n, extra));
            output.Flush();
        }
    }
}
