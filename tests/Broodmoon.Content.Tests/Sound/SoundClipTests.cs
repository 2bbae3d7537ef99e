using Broodmoon.Content.Art;
using Broodmoon.Content.Sound;
using Broodmoon.Engine;
using Broodmoon.Game;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;

namespace Broodmoon.Content.Tests.Sound;

public class SoundClipTests
{
    /// <summary>Names the behaviours load by themselves (not from the unit catalogue).</summary>
    public static TheoryData<string> NamesTheGameLoads => new()
    {
        "Unit_Crit1", "Unit_Crit2", "Unit_Crit3",
        "Belch_Hit1", "Belch_Hit2", "Belch_Hit3", "Belch_Hit4", "Belch_Hit5",
        "BomberBomb_Hit1", "UBomberBomb_Hit2", "BomberBomb_Hit3",
        "Unit_WaddleRocket_ATK_Go", "Unit_WaddleRocket_ATK_boom",
        "UnitAir_SkyQueen_Birth", "UnitAir_SkyQueen_Birth1", "UnitAir_SkyQueen_Birth2", "UnitAir_SkyQueen_Birth3", "UnitAir_SkyQueen_Birth4",
        "Worm_Awake1", "Worm_Awake2", "Worm_Awake3", "Worm_Shoot1", "Worm_Shoot2", "Worm_Shoot3", "Worm_Shoot4",
        "SmartBug_Buzz1", "SmartBug_Buzz2", "SmartBug_Buzz3", "SmartBug_Dive1", "SmartBug_Dive2",
        "Unit_Harvester_Spit", "Unit_Harvester_UpGrade",
        "Toxin_Launch", "Toxin_Hit", "Nuke_Launch", "Nuke_Hit",
        "Queen_Die", "Whoosh", "Win", "Loser",
        "Egg_BIRTH", "Egg_HATCH",
        "UnitSpawner0", "UnitSpawner_CANCELSND", "DOWNGRADE", "CancelMutation",
        "1455_ui.UI_HUDbase_SYS_HIT_MUTATE_ui.UI_HUDbase_SYS_HIT_MUTATE",
        // The scenes' music tracks: a scene's track is named like the scene.
        "Level", "LevelMenu", "TuJian",
    };

    public static TheoryData<string> CatalogueNames()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var config in UnitConfigManager.configMap.Values)
        {
            var stats = config.GetBaseStats();
            foreach (var n in stats.ATKSound ?? []) names.Add(n);
            foreach (var n in stats.DieSound ?? []) names.Add(n);
        }
        var data = new TheoryData<string>();
        foreach (var n in names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(NamesTheGameLoads))]
    [MemberData(nameof(CatalogueNames))]
    public void The_game_loader_finds_every_clip_it_asks_for(string name)
    {
        var loop = new GameLoop(1);
        loop.MakeCurrent();
        GameBootstrap.Install(loop);
        var clip = UnitControl.LoadAudioClip(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.name);
        Assert.Contains(name, SoundNames.All);
    }

    [Fact]
    public void Every_literal_of_the_game_that_looks_like_a_clip_name_is_a_clip()
    {
        // Behaviours name their clips in code ("Whoosh", "Egg_HATCH", ...): a typo there would play
        // nothing and say nothing, so every name of the sound families must be one we make.
        var pattern = new System.Text.RegularExpressions.Regex(@"^(Unit|UnitAir|Worm|Toxin|Nuke|Egg|Belch|BomberBomb|UBomberBomb|Queen|UnitSpawner)_[A-Za-z0-9_]*[A-Za-z0-9]$");
        var literals = Broodmoon.Content.Fonts.GameTexts.Literals(typeof(GameBootstrap).Assembly)
            .Where(l => pattern.IsMatch(l)).Distinct().ToArray();
        Assert.NotEmpty(literals);
        // "Unit_Crit" + 1…3 names a numbered family; "_E" ends the enemy side's animation names.
        bool Known(string l) => SoundNames.All.Contains(l) || l.EndsWith("_E", StringComparison.Ordinal)
                                || SoundNames.All.Any(n => n.Length > l.Length && n.StartsWith(l, StringComparison.Ordinal) && n[l.Length..].All(char.IsAsciiDigit));
        var unknown = literals.Where(l => !Known(l)).ToArray();
        Assert.True(unknown.Length == 0, "not a sound: " + string.Join(", ", unknown));
    }

    [Fact]
    public void Registering_makes_no_samples_and_lengths_are_known_before_they_are()
    {
        var loop = new GameLoop(1);
        SoundLibrary.Register(loop.Resources);
        foreach (var name in SoundNames.All)
        {
            var clip = loop.Resources.Load<AudioClip>(name);
            Assert.NotNull(clip);
            Assert.False(clip.IsSynthesised, name);
            Assert.True(clip.length > 0.03f, name);
        }
    }

    [Theory]
    [MemberData(nameof(ClipChecks.AllNames), MemberType = typeof(ClipChecks))]
    public void Every_clip_is_audible_unclipped_and_starts_and_ends_at_rest_or_joins_itself(string name)
    {
        var s = ClipChecks.Samples(name);
        if (!SoundNames.Music.Contains(name))
        {
            // The clip would quietly pad or cut a wrong length; the recipe must make exactly what it declares.
            var declared = SoundLibrary.MakeClip(name)!.samplesPerChannel;
            Assert.True(SoundLibrary.Render(name).Length == declared, $"{name}: made {SoundLibrary.Render(name).Length} samples, declared {declared}");
        }

        double sum = 0, dc = 0;
        var peak = 0f;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x), $"{name}: a sample is not a number");
            sum += x * x;
            dc += x;
            peak = Math.Max(peak, MathF.Abs(x));
        }
        var rms = Math.Sqrt(sum / s.Length);
        Assert.True(peak <= 0.95f, $"{name}: peak {peak:F3} leaves no headroom (clipping when mixed)");
        // (A clip made to peak at the floor itself keeps it to within the step of its 16-bit storage.)
        Assert.True(peak >= 0.15f - Engine.AudioClip.Pcm16Step && rms >= 0.01, $"{name}: nearly silent (peak {peak:F3}, rms {rms:F4})");
        Assert.True(Math.Abs(dc / s.Length) < 0.01, $"{name}: DC offset {dc / s.Length:F4}");
        var hiss = ShareAbove(s, ClipChecks.Rate(name), 5000f);
        Assert.True(hiss < 0.1, $"{name}: {hiss:P0} of its energy above 5 kHz sounds harsh");

        if (SoundLibrary.IsLoop(name))
        {
            // A loop's end runs on into its start: the step across the seam is one like any other
            // in the piece (the music tests look at the seam's loudness).
            var steps = new float[s.Length - 1];
            for (var i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
            Array.Sort(steps);
            var usual = steps[(int)(steps.Length * 0.99)];
            var seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= usual, $"{name}: a step of {seam:F4} across the seam, {usual:F4} at most elsewhere in 99 of 100");
            return;
        }
        // A jump at either edge is heard as a click when the clip starts from or falls to silence.
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name}: starts at {s[0]:F4}, ends at {s[^1]:F4}");
        // The edges are faded, not cut: quiet over the first quarter and the last half millisecond.
        var rate = ClipChecks.Rate(name);
        var head = s.AsSpan(0, rate / 4000).ToArray().Max(MathF.Abs);
        var tail = s.AsSpan(s.Length - rate / 2000).ToArray().Max(MathF.Abs);
        Assert.True(head < 0.05f && tail < 0.05f, $"{name}: {head:F3} in its first 0.25 ms, {tail:F3} in its last 0.5 ms");
    }

    // Music is checked the same way in the music tests, with one fresh render per track.
    [Theory]
    [MemberData(nameof(ClipChecks.EffectNames), MemberType = typeof(ClipChecks))]
    public void Every_effect_is_made_the_same_way_every_time(string name)
    {
        Assert.True(ClipChecks.Steps(name).AsSpan().SequenceEqual(SoundLibrary.Render16(name)), name);
    }

    /// <summary>The part of a clip's energy that a 12 dB/octave high-pass at the cutoff lets through.</summary>
    private static double ShareAbove(float[] s, int rate, float cutoff)
    {
        var a = Math.Exp(-2 * Math.PI * cutoff / rate);
        double y1 = 0, x1 = 0, y2 = 0, x2 = 0, high = 0, all = 0;
        foreach (var x in s)
        {
            var h1 = a * (y1 + x - x1);
            x1 = x;
            y1 = h1;
            var h2 = a * (y2 + h1 - x2);
            x2 = h1;
            y2 = h2;
            high += h2 * h2;
            all += x * (double)x;
        }
        return all > 0 ? high / all : 0;
    }

    public static TheoryData<string, string[]> Families()
    {
        var data = new TheoryData<string, string[]>();
        foreach (var group in SoundNames.Effects.GroupBy(n => n.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9')).Where(g => g.Count() > 1))
            data.Add(group.Key, group.ToArray());
        return data;
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Variants_the_game_picks_from_do_not_sound_identical(string family, string[] names)
    {
        for (var i = 0; i < names.Length; i++)
            for (var j = i + 1; j < names.Length; j++)
            {
                var a = ClipChecks.Samples(names[i]);
                var b = ClipChecks.Samples(names[j]);
                Assert.False(a.AsSpan().SequenceEqual(b), $"{family}: {names[i]} and {names[j]} are the same sound");
            }
    }

    [Fact]
    public void Sound_names_are_unique_and_share_no_path_with_the_art()
    {
        Assert.Equal(SoundNames.All.Count, SoundNames.All.Distinct(StringComparer.Ordinal).Count());
        var constants = typeof(SoundNames).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
        Assert.All(constants, c => Assert.Contains(c, SoundNames.All));

        // One registry holds every kind of asset: a sprite under a sound's path would hide the sound.
        var art = new GameLoop(1).Resources;
        ArtLibrary.Register(art);
        Assert.NotEmpty(art.Paths);
        var shared = art.Paths.Intersect(SoundNames.All.Select(Resources.Normalize)).ToArray();
        Assert.True(shared.Length == 0, "paths used by both: " + string.Join(", ", shared));
    }
}
