/*
 * Measures every clip once with Loudness.ShortTermMax and checks the levels against each other and
 * against fixed bounds. The first test that asks for a level fills one shared table from the
 * samples and rate ClipChecks gives; after that the tests only look values up by name. Levels are
 * negative, so a higher number is louder and a difference of two levels is a difference in LU.
 * Clips are mostly chosen by name prefix, so renaming a clip can move it in or out of a rule.
 */
using Broodmoon.Content.Sound;

namespace Broodmoon.Content.Tests.Sound;

/// <summary>The sounds are balanced by how loud they sound, so none drowns the others.</summary>
public class LoudnessTests
{
    /// <summary>
    /// ToDictionary throws on a repeated name, so a duplicate in SoundNames.All fails each test
    /// here that reads a level.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, double>> Levels = new(() =>
        SoundNames.All.AsParallel().ToDictionary(n => n, n => Loudness.ShortTermMax(ClipChecks.Samples(n), ClipChecks.Rate(n))));

    private static double Level(string name) => Levels.Value[name];

    private static string Show(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"{n} {Level(n):F1}"));

    [Fact]
    public void Every_music_track_is_as_loud_as_the_others()
    {
        // A switch from the level's track to the battle's must not jump in volume.
        var loops = SoundNames.Music.Where(SoundLibrary.IsLoop).ToArray();
        // The gap between the loudest and the quietest loop: tracks at -18.2 and -19.4 are 1.2
        // apart and fail. Max throws if no track loops.
        var spread = loops.Max(Level) - loops.Min(Level);
        Assert.True(spread <= 1.0, "music tracks: " + Show(loops));
    }

    [Theory]
    [MemberData(nameof(SoundClipTests.Families), MemberType = typeof(SoundClipTests))]
    public void The_variants_of_one_sound_are_about_as_loud_as_each_other(string family, string[] names)
    {
        var spread = names.Max(Level) - names.Min(Level);
        Assert.True(spread <= 3.5, $"{family}: " + Show(names));
    }

    public static TheoryData<string, string> Preludes => new()
    {
        { "UnitAir_ATK_BombDrop", "BomberBomb_Hit" },
        { "Nuke_Launch", "Nuke_Hit" },
        { "Toxin_Launch", "Toxin_Hit" },
        { "Unit_WaddleRocket_ATK_Go", "Unit_WaddleRocket_ATK_boom" },
    };

    [Theory]
    [MemberData(nameof(Preludes))]
    public void What_comes_before_a_blast_is_quieter_than_the_blast(string before, string blast)
    {
        var leads = SoundNames.Effects.Where(n => n.StartsWith(before, StringComparison.Ordinal)).ToArray();
        // Contains, not StartsWith, so that "BomberBomb_Hit" also catches UBomberBomb_Hit2. The
        // loudest lead must then lie strictly below the quietest blast.
        var blasts = SoundNames.Effects.Where(n => n.Contains(blast, StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(leads);
        Assert.NotEmpty(blasts);
        Assert.True(leads.Max(Level) < blasts.Min(Level), $"{Show(leads)} against {Show(blasts)}");
    }

    [Fact]
    public void Nothing_is_louder_than_the_end_of_a_battle_and_the_fights_own_sounds_stay_under_the_music()
    {
        Assert.True(SoundNames.All.All(n => Level(n) <= -12.0), "too loud: " + Show(SoundNames.All.Where(n => Level(n) > -12.0)));

        // Attacks and hits come by the dozen: one of them must not stand over the music.
        var music = SoundNames.Music.Where(SoundLibrary.IsLoop).Max(Level);
        var frequent = SoundNames.Effects.Where(n => (n.StartsWith("Unit_ATK_", StringComparison.Ordinal) && n != "Unit_ATK_TANK1")
            || n.StartsWith("Unit_Crit", StringComparison.Ordinal) || n.StartsWith("Belch_Hit", StringComparison.Ordinal) || n.StartsWith("Bee_", StringComparison.Ordinal)).ToArray();
        // All is true of an empty list, so this count keeps the next check from passing on nothing
        // if the prefixes stop matching.
        Assert.True(frequent.Length > 20);
        Assert.True(frequent.All(n => Level(n) <= music + 1.0), "louder than the music: " + Show(frequent.Where(n => Level(n) > music + 1.0)));
    }

    [Fact]
    public void Interface_sounds_are_heard_but_never_louder_than_the_fight()
    {
        string[] ui =
        [
            SoundNames.Click, SoundNames.Hover, SoundNames.PanelOpen, SoundNames.PanelClose, SoundNames.Warning, SoundNames.MutationMenuOpen,
            SoundNames.EggRowAppear, SoundNames.Mutate, SoundNames.SceneEnter, "UnitSpawner0", "UnitSpawner_CANCELSND", "DOWNGRADE", "CancelMutation",
        ];
        // Both ends are allowed: the floor keeps a sound audible, the ceiling keeps it under the
        // fight.
        Assert.True(ui.All(n => Level(n) is >= -27.0 and <= -17.0), Show(ui));
        Assert.True(Level(SoundNames.Hover) < Level(SoundNames.Click), Show([SoundNames.Hover, SoundNames.Click]));
    }
}
