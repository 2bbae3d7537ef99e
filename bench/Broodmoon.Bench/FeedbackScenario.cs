using System.Diagnostics;
using Broodmoon.Engine;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.World;

namespace Broodmoon.Bench;

/// <summary>
/// What showing the hits costs: the battle scenario's fight with the health bars, the floating
/// numbers, sparks, blood and depth sorting installed as the battle installs them. Each frame
/// is timed whole, then the draw list is built (what a window would draw) and timed apart, and
/// the garbage of the measured frames is counted. The same fight without them is measured
/// beside it, so the difference is what the feedback adds.
/// </summary>
public sealed class FeedbackScenario : IBenchScenario
{
    public string Name => "feedback";

    public string Description => "the battle's fight with bars, numbers, effects and sorting, against the same fight without them";

    public void Run(BenchOptions options, TextWriter output)
    {
        Measure(100, options with { WarmupFrames = 60, Frames = 240 }, feedback: true);
        foreach (var n in options.Units)
        {
            var plain = Measure(n, options, feedback: false);
            var shown = Measure(n, options, feedback: true);
            output.WriteLine(shown.Frame.Line(Name, n,
                ("drawListMedianMs", shown.Draw.Median),
                ("plainFrameMedianMs", plain.Frame.Median),
                ("plainDrawListMedianMs", plain.Draw.Median),
                ("bytesPerFrame", shown.BytesPerFrame),
                ("plainBytesPerFrame", plain.BytesPerFrame),
                ("bars", shown.Bars),
                ("numbersOnScreen", shown.Numbers)));
            output.Flush();
        }
    }

    private readonly record struct Result(BenchReport Frame, BenchReport Draw, double BytesPerFrame, double Bars, double Numbers);

    private static Result Measure(int units, BenchOptions options, bool feedback)
    {
        var bench = BattleScenario.Open(units, options, b =>
        {
            if (!feedback) return;
            // The battle's ground, for the stains (its pixels are only made if somebody dies).
            var ground = new SceneObject("Backdrop", b.Loop).AddComponent<Backdrop>();
            BattleFeedback.Install(b.Loop, b.Field.Registry.sceneObject, ground);
        });
        bench.WarmUp(Math.Max(options.WarmupFrames, 300));
        var frame = new BenchReport();
        var draw = new BenchReport();
        long bytes = 0;
        double bars = 0, numbers = 0;
        for (var f = 0; f < options.Frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            bench.Loop.Frame(1f / 60f);
            frame.AddSince(t0);
            var t1 = Stopwatch.GetTimestamp();
            bench.Loop.Rendering.BuildFrame();
            draw.AddSince(t1);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            bars += HealthBarManager.Instance?.unitHealthBars.Count ?? 0;
            numbers += DamagePopupManager.Instance?.Active.Count ?? 0;
        }
        bench.ReportErrors(feedback ? "feedback" : "feedback (plain)", units);
        var n = Math.Max(1, options.Frames);
        return new Result(frame, draw, Math.Round((double)bytes / n, 1), Math.Round(bars / n), Math.Round(numbers / n));
    }
}
