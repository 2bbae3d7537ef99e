using System.Diagnostics;
using System.Text.Json;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Scenes;

namespace Broodmoon.Game.Simulation;

/// <summary>
/// Plays a sandbox fight without a window or a sound device, as fast as the machine allows,
/// and reports how it went: the last line written is one JSON object.
/// </summary>
public static class SandboxRun
{
    /// <summary>The longest fight played out (game seconds) before it is called a draw.</summary>
    public const float TimeLimit = 600f;

    /// <param name="recording">Where what the mixer plays goes, if the fight is recorded.</param>
    public static int Run(int seed, TextWriter output, WavRecorder? recording = null)
    {
        var clock = Stopwatch.StartNew();
        var loop = new GameLoop(seed);
        loop.Audio.Recorder = recording;
        GameBootstrap.Install(loop, sandboxSeed: seed);
        loop.Scenes.LoadSceneNow(SandboxScene.Name);
        var referee = loop.Scenes.FindObjectOfType<SandboxReferee>();
        if (referee?.field is not { } field)
        {
            output.WriteLine(JsonSerializer.Serialize(new { seed, error = "the sandbox scene did not build" }));
            return 1;
        }

        const float frame = 1f / 60f;
        while (!referee.Finished && loop.Time.time < TimeLimit) loop.Frame(frame);
        // Let the last blows land and the bodies fall before counting.
        loop.RunSeconds(1f, frame);

        var friendly = field.Alive(true);
        var enemy = field.Alive(false);
        var errors = loop.Log.Recent.Count(e => e.Level == LogLevel.Error);
        // What went up in the air on each side: fruit the bombers threw, bees the hives sent.
        var air = UnitAir.Instance;
        var ours = air?.friendlyTally ?? new UnitAir.AirTally();
        var theirs = air?.enemyTally ?? new UnitAir.AirTally();
        var result = new
        {
            seed,
            gameSeconds = MathF.Round(referee.Finished ? referee.finishedAt : loop.Time.time, 2),
            realSeconds = Math.Round(clock.Elapsed.TotalSeconds, 3),
            startingUnits = referee.startingUnits,
            survivors = new { friendly, enemy },
            bombsDropped = new { friendly = ours.bombsDropped, enemy = theirs.bombsDropped },
            beesLaunched = new { friendly = ours.beesLaunched, enemy = theirs.beesLaunched },
            winner = friendly > 0 && enemy == 0 ? "friendly" : enemy > 0 && friendly == 0 ? "enemy" : friendly == 0 ? "none" : "draw",
            errors,
        };
        output.WriteLine(JsonSerializer.Serialize(result));
        return errors == 0 ? 0 : 1;
    }
}
