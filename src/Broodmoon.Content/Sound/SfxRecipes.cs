/*
 * Defines the sound effects as recipes and turns one into samples on request. SfxRecipes.Build
 * runs once, at type initialisation, and only stores a name, length, peak and delegate per effect;
 * no audio is made then. A caller gets a recipe from Find and calls Render, which makes a canvas
 * seeded from the name, lets the delegate add layers, low-passes the buffer and finishes it to the
 * peak. The private methods are layer groups the delegates share, from whole attacks such as Blade
 * to pieces such as Splat.
 */
using Broodmoon.Content.Sound.Synth;

namespace Broodmoon.Content.Sound;

/// <summary>How to make one sound effect: its length (known without making it), its loudness and its layers.</summary>
internal sealed record SfxRecipe(string Name, float Seconds, float Peak, Action<SfxCanvas> Make)
{
    /// <summary>
    /// Worked out from Seconds alone, through the canvas's own conversion, so a caller can learn
    /// the size without rendering.
    /// </summary>
    public int SampleCount => SfxCanvas.Samples(Seconds);

    /// <summary>
    /// Makes a new canvas on each call and keeps nothing, so a caller that wants the samples again
    /// must hold on to them or pay for the work again.
    /// </summary>
    public float[] Render()
    {
        // The seed comes from the name, so renaming an effect changes its random details, and two
        // variants with the same layers still differ.
        var canvas = new SfxCanvas(Seconds, SoundRng.FromName(Name));
        Make(canvas);
        // Take the fizz off the very top: small speakers turn it into harshness, not detail.
        var top = Biquad.Make(FilterKind.Lowpass, 10000f, 0.707f, SfxCanvas.Rate);
        // Filtered in place and in order, because the filter carries state from one sample to the
        // next. It runs before Finish so that the peak is applied to the filtered sound.
        var buffer = canvas.Buffer;
        for (var i = 0; i < buffer.Length; i++) buffer[i] = top.Process(buffer[i]);
        return canvas.Finish(Peak);
    }
}

/// <summary>
/// Every sound effect of the game. Families that the game picks from at random (three blade
/// swings, five spits, ...) share one recipe and differ by a variant number and by their own
/// random seed, so no two sound alike but all belong together.
/// </summary>
internal static class SfxRecipes
{
    /// <summary>
    /// Must stay above ByName and Names: static initialisers run from top to bottom, and both read
    /// this array. Moved below them, it would still be null and the type would fail to initialise.
    /// </summary>
    private static readonly SfxRecipe[] All = Build();
    /// <summary>
    /// Names must be unique. ToDictionary throws on a repeat, which would make the whole type
    /// unusable, not just the repeated effect.
    /// </summary>
    private static readonly Dictionary<string, SfxRecipe> ByName = All.ToDictionary(r => r.Name, StringComparer.Ordinal);

    /// <summary>
    /// Holds the names in the order in which Build adds them.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = All.Select(r => r.Name).ToArray();

    /// <summary>
    /// Returns null for an unknown name. The match is exact and case-sensitive, so Unit_Die_TANK is
    /// found and Unit_Die_Tank is not.
    /// </summary>
    public static SfxRecipe? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>
    /// Collects the recipes without running them. The lambdas run later, inside Render, with the
    /// canvas of that one call.
    /// </summary>
    private static SfxRecipe[] Build()
    {
        var list = new List<SfxRecipe>();
        void Add(string name, float seconds, float peak, Action<SfxCanvas> make) => list.Add(new SfxRecipe(name, seconds, peak, make));
        // Adds one recipe per name, all with the same length and peak. The variant number is the
        // position in the array, not the digit in the name: Unit_Die_Zapper is 0 and
        // Unit_Die_Zapper2 is 1, so reordering the names swaps their sounds.
        void Family(string[] names, float seconds, float peak, Action<SfxCanvas, int> make)
        {
            for (var i = 0; i < names.Length; i++)
            {
                // The copy is needed: a for loop has a single i, which the lambdas would share.
                // They run after the loop, so without v all three blades would be made with 3
                // instead of 0, 1 and 2.
                var v = i;
                Add(names[i], seconds, peak, c => make(c, v));
            }
        }

        // Attacks.
        Family(["Unit_ATK_blade1", "Unit_ATK_blade2", "Unit_ATK_blade3"], 0.32f, 0.62f, Blade);
        Family(["Unit_ATK_spit1", "Unit_ATK_spit2", "Unit_ATK_spit3", "Unit_ATK_spit4", "Unit_ATK_spit5"], 0.36f, 0.6f, Spit);
        Family(["Unit_ATK_Zapper", "Unit_ATK_Zapper2", "Unit_ATK_Zapper3", "Unit_ATK_Zapper4", "Unit_ATK_Zapper5", "Unit_ATK_Zapper6"], 0.42f, 0.62f, Zap);
        // The variant reaches Sting as 0 to 2; a fourth name here would get 3 and need no change
        // in Sting.
        Family(["Unit_ATK_Sting1", "Unit_ATK_Sting2", "Unit_ATK_Sting3"], 0.26f, 0.55f, Sting);
        Add("Unit_ATK_TANK1", 1.0f, 0.8f, TankShock);
        Family(["Unit_ATK_belch1", "Unit_ATK_belch2", "Unit_ATK_belch3", "Unit_ATK_belch4", "Unit_ATK_belch5"], 0.5f, 0.65f, Belch);
        // The peak of 0.15 is far below that of the other attacks, so the falling bomb stays quiet
        // next to the blast that has its own recipe.
        Family(["UnitAir_ATK_BombDrop1", "UnitAir_ATK_BombDrop2", "UnitAir_ATK_BombDrop3", "UnitAir_ATK_BombDrop4"], 0.7f, 0.15f, BombDrop);
        Add("Unit_WaddleRocket_ATK_Go", 0.9f, 0.55f, RocketGo);
        // Boom takes more than a canvas, so it is wrapped in a lambda. At size 1 its longest layer
        // is 1.2 s, inside the 1.3 s clip.
        Add("Unit_WaddleRocket_ATK_boom", 1.3f, 0.85f, c => Boom(c, 0, 1f, 0));

        // Deaths.
        Family(["Unit_Die_blademaggot", "Unit_Die_blademaggot2", "Unit_Die_blademaggot3"], 0.5f, 0.6f, (c, v) =>
        {
            // The starting value goes 950, 1020, 1090 over the variants while the end stays at
            // 360, so later variants fall further in the same 0.3 s.
            Squeal(c, 0, 0.3f, 950 + 70 * v, 360, 0.5f);
            Splat(c, 0.06f, 1f);
        });
        Family(["Unit_Die_spitter1", "Unit_Die_spitter2", "Unit_Die_spitter3", "Unit_Die_spitter4"], 0.55f, 0.6f, (c, v) =>
        {
            // Shorter and half as wide in variant steps as it is long in the mix: the splat starts
            // at 0.03 s, under the squeal, and the bubbles carry on after it.
            Squeal(c, 0, 0.22f, 760 + 50 * v, 300, 0.35f);
            Splat(c, 0.03f, 1.2f);
            c.Bubbles(0.05f, 0.45f, 9, 300, 1100, 0.25f);
        });
        Family(["Unit_Die_Zapper", "Unit_Die_Zapper2", "Unit_Die_Zapper3"], 0.7f, 0.55f, (c, v) =>
        {
            c.Add(new Tone { Wave = Wave.Saw, Length = 0.6f, F0 = 170 + 20 * v, F1 = 40, Wander = 4, Filter = FilterKind.Lowpass, Cut0 = 3000, Cut1 = 400, Amp = 0.45f, Decay = 0.2f, Release = 0.1f });
            c.Crackle(0, 0.55f, 700, 0.45f, 3200, 1.2f, 0.15f);
            // The splat does not use v; between variants it differs only through the random seed
            // taken from the name.
            Splat(c, 0.12f, 0.8f);
        });
        Family(["Unit_Die_skitterbug", "Unit_Die_skitterbug1", "Unit_Die_skitterbug2"], 0.36f, 0.55f, (c, v) =>
        {
            c.Add(new Tone { Wave = Wave.Triangle, Length = 0.12f, F0 = 1900 + 120 * v, F1 = 900, VibratoHz = 18, VibratoSemis = 0.8f, Amp = 0.35f, Decay = 0.06f });
            // Two crunches 0.05 s apart read as one shell giving way. Each draws its own filter
            // centre, so the second is not a plain repeat of the first.
            Crunch(c, 0.02f, 0.6f);
            Crunch(c, 0.07f, 0.4f);
            Splat(c, 0.06f, 0.6f);
        });
        Family(["Unit_Die_stinger1", "Unit_Die_stinger2", "Unit_Die_stinger3"], 0.55f, 0.55f, (c, v) =>
        {
            c.Add(new Tone { Wave = Wave.Saw, Length = 0.45f, F0 = 250 + 25 * v, F1 = 85, Curve = 1.4f, TremoloHz = 36, TremoloDepth = 0.6f, Filter = FilterKind.Bandpass, Cut0 = 1100, Cut1 = 600, Q = 1.4f, Amp = 0.6f, Attack = 0.01f, Release = 0.1f });
            // Starts at 0.38 s, while the buzz above runs until 0.45 s, so the burst cuts into the
            // fading wings and leaves no gap.
            Splat(c, 0.38f, 0.7f);
        });
        Add("Unit_Die_TANK", 1.3f, 0.75f, c =>
        {
            // The hard crack comes first, at full level. The low layers and the double-size splat
            // follow within 0.1 s and carry the weight.
            Crunch(c, 0, 1f);
            Crunch(c, 0.05f, 0.7f);
            c.Add(new Tone { Wave = Wave.Sine, Length = 0.5f, F0 = 110, F1 = 38, Amp = 0.9f, Decay = 0.15f });
            c.Add(new Tone { Wave = Wave.Saw, Start = 0.05f, Length = 1.1f, F0 = 75, F1 = 30, Wander = 1.5f, Filter = FilterKind.Lowpass, Cut0 = 700, Cut1 = 250, Drive = 1.5f, Amp = 0.45f, Attack = 0.05f, Release = 0.4f });
            Splat(c, 0.1f, 2f);
        });
        Family(["Unit_Die_Spewer1", "Unit_Die_Spewer2", "Unit_Die_Spewer3"], 0.8f, 0.65f, (c, v) =>
        {
            c.Add(new Tone { Wave = Wave.Saw, Length = 0.5f, F0 = 110 + 12 * v, F1 = 50, Wander = 2, Filter = FilterKind.Bandpass, Cut0 = 550, Q = 2.5f, Amp = 0.6f, Attack = 0.02f, Release = 0.15f, Drive = 1.5f });
            // Size 2 gives a 0.5 s splat with nine bubbles, and the 14 bubbles below come on top
            // of those.
            Splat(c, 0.08f, 2f);
            c.Bubbles(0.1f, 0.65f, 14, 250, 900, 0.3f);
        });
        Family(["Unit_Die_belcher1", "Unit_Die_belcher2", "Unit_Die_belcher3"], 0.9f, 0.65f, (c, v) =>
        {
            // Groan releases over the last 30 % of its length, here from about 0.49 s, so the
            // splat at 0.45 s lands as the voice starts to give out.
            Groan(c, 0, 0.7f, 95 + 10 * v, 38, 0.8f);
            Splat(c, 0.45f, 1.5f);
        });
        Family(["UnitAir_Die_Big1", "UnitAir_Die_Big2", "UnitAir_Die_Big3"], 1.3f, 0.65f, (c, v) =>
        {
            // The variants pull the two flying layers apart: this one starts lower with v (1050,
            // 990, 930) and the next one higher (210, 225, 240), so a variant is not just a
            // transposed copy.
            c.Add(new Tone { Wave = Wave.Sine, Length = 0.9f, F0 = 1050 - 60 * v, F1 = 180, Curve = 1.5f, VibratoHz = 6, VibratoSemis = 0.6f, Amp = 0.35f, Attack = 0.02f, Release = 0.1f });
            c.Add(new Tone { Wave = Wave.Saw, Length = 0.9f, F0 = 210 + 15 * v, F1 = 70, TremoloHz = 32, TremoloDepth = 0.5f, Filter = FilterKind.Bandpass, Cut0 = 900, Q = 1.3f, Amp = 0.35f, Attack = 0.02f, Release = 0.15f });
            // The impact. Both layers start at 0.85 s, just before the flying layers end at 0.9 s,
            // and the noise runs to 1.3 s, the full clip. Move the two starts together and
            // lengthen the clip to match.
            c.Add(new Tone { Wave = Wave.Sine, Start = 0.85f, Length = 0.4f, F0 = 130, F1 = 40, Amp = 0.9f, Decay = 0.12f });
            c.Add(new Tone { Wave = Wave.Noise, Start = 0.85f, Length = 0.45f, Filter = FilterKind.Lowpass, Cut0 = 1800, Cut1 = 200, Amp = 0.6f, Decay = 0.1f });
        });
        Add("Unit_WaddleRocket_Die", 0.8f, 0.6f, c =>
        {
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.6f, Filter = FilterKind.Highpass, Cut0 = 1800, Amp = 0.35f, Decay = 0.2f, TremoloHz = 22, TremoloDepth = 0.5f });
            // At size 0.45 the main noise lasts 0.54 s, but Boom's opening crack keeps its fixed
            // 0.3 s, so a small blast is mostly crack.
            Boom(c, 0.05f, 0.45f, 0);
        });
        Family(["Unit_Harvester_Die1", "Unit_Harvester_Die2", "Unit_Harvester_Die3", "Unit_Harvester_Die4", "Unit_Harvester_Die5"], 0.45f, 0.5f, (c, v) =>
        {
            c.Add(new Tone { Wave = Wave.Triangle, Length = 0.22f, F0 = 1250 + 80 * v, F1 = 600, VibratoHz = 14, VibratoSemis = 0.8f, Amp = 0.45f, Attack = 0.01f, Decay = 0.12f });
            Splat(c, 0.15f, 0.6f);
        });
        // A separate recipe from the Unit_Harvester_Die family above, in spite of the similar
        // name: it starts lower, at 820 against 1250 and up, and has a bigger splat.
        Add("Unit_Die_harvester", 0.55f, 0.55f, c =>
        {
            c.Add(new Tone { Wave = Wave.Triangle, Length = 0.28f, F0 = 820, F1 = 350, VibratoHz = 11, VibratoSemis = 1f, Amp = 0.45f, Attack = 0.01f, Decay = 0.15f });
            Splat(c, 0.15f, 1f);
        });
        Family(["Unit_Crit1", "Unit_Crit2", "Unit_Crit3"], 0.45f, 0.55f, (c, v) =>
        {
            // A noise tick with a 0.0005 s attack marks the moment of the hit. The ring enters
            // 0.002 s later, so the ear takes the two as one strike.
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.03f, Filter = FilterKind.Highpass, Cut0 = 3000, Amp = 1f, Attack = 0.0005f, Decay = 0.006f, Release = 0.004f });
            Ring(c, 0.002f, 700 + 110 * v, 0.4f, 0.5f);
            c.Add(new Tone { Wave = Wave.Sine, Length = 0.07f, F0 = 220, F1 = 100, Amp = 0.4f, Decay = 0.02f });
        });

        // Harvesters, births and eggs.
        Add("Unit_Harvester_Spit", 0.5f, 0.45f, c =>
        {
            c.Add(new Tone { Wave = Wave.Sine, Length = 0.07f, F0 = 380, F1 = 900, Curve = 0.5f, Amp = 0.6f, Decay = 0.03f });
            Bell(c, 0.06f, 1568, 0.3f, 0.18f);
            Bell(c, 0.14f, 2093, 0.25f, 0.2f);
        });
        Add("Unit_Harvester_UpGrade", 0.7f, 0.45f, c =>
        {
            c.Bubbles(0, 0.25f, 6, 500, 1400, 0.25f);
            // Four rising bells 0.07 s apart. With a decay of 0.16 each is given 0.48 s, so they
            // overlap and build up into a chord.
            float[] notes = [1047, 1319, 1568, 2093];
            for (var i = 0; i < notes.Length; i++) Bell(c, 0.04f + 0.07f * i, notes[i], 0.3f, 0.16f);
        });
        // The first name has no digit and is variant 0, so here the digits match the variant
        // numbers: Birth4 gets 4. Inserting a name in front would shift them all.
        Family(["UnitAir_SkyQueen_Birth", "UnitAir_SkyQueen_Birth1", "UnitAir_SkyQueen_Birth2", "UnitAir_SkyQueen_Birth3", "UnitAir_SkyQueen_Birth4"], 0.42f, 0.5f, (c, v) =>
        {
            Splat(c, 0, 0.5f);
            c.Add(new Tone { Wave = Wave.Triangle, Start = 0.05f, Length = 0.16f, F0 = 480 + 40 * v, F1 = 1400 + 90 * v, Curve = 0.7f, VibratoHz = 16, VibratoSemis = 0.5f, Amp = 0.35f, Attack = 0.01f, Decay = 0.08f });
        });
        Add("Egg_BIRTH", 0.55f, 0.5f, c =>
        {
            // A slow 0.05 s attack and a 24 Hz tremolo make the noise swell and flutter, where the
            // hatching recipe below starts with a hard crack.
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.4f, Filter = FilterKind.Lowpass, Cut0 = 1300, Cut1 = 400, TremoloHz = 24, TremoloDepth = 0.6f, Amp = 0.5f, Attack = 0.05f, Decay = 0.15f });
            c.Add(new Tone { Wave = Wave.Sine, Start = 0.05f, Length = 0.25f, F0 = 150, F1 = 270, Curve = 0.7f, Amp = 0.6f, Attack = 0.02f, Decay = 0.1f });
            c.Bubbles(0.1f, 0.35f, 5, 300, 800, 0.25f);
        });
        Add("Egg_HATCH", 0.42f, 0.5f, c =>
        {
            Crunch(c, 0, 0.7f);
            Crunch(c, 0.04f, 0.5f);
            // The gaps between the cracks are uneven, 0.04 s and then 0.035 s, and so are the
            // levels, which keeps them from sounding like a steady tick.
            Crunch(c, 0.075f, 0.6f);
            c.Add(new Tone { Wave = Wave.Sine, Start = 0.08f, Length = 0.06f, F0 = 620, F1 = 210, Amp = 0.5f, Decay = 0.02f });
            // The chirp waits until 0.14 s, when the pop above has ended, so it is heard on its
            // own as the creature coming out.
            c.Add(new Tone { Wave = Wave.Triangle, Start = 0.14f, Length = 0.12f, F0 = 1400, F1 = 2100, VibratoHz = 20, VibratoSemis = 0.6f, Amp = 0.25f, Attack = 0.01f, Decay = 0.05f });
        });

        // Shots and blasts.
        Family(["Belch_Hit1", "Belch_Hit2", "Belch_Hit3", "Belch_Hit4", "Belch_Hit5"], 0.45f, 0.6f, (c, v) =>
        {
            c.Add(new Tone { Wave = Wave.Sine, Length = 0.09f, F0 = 260 - 15 * v, F1 = 90, Amp = 0.7f, Decay = 0.03f });
            Splat(c, 0, 1.1f);
            c.Bubbles(0.05f, 0.32f, 6, 300, 900, 0.25f);
        });
        // The three bombs are added one by one because their sizes go 0.85, 0.9, 0.8, which do not
        // follow the variant number as a Family recipe would need.
        Add("BomberBomb_Hit1", 1.2f, 0.9f, c => Boom(c, 0, 0.85f, 0));
        Add("UBomberBomb_Hit2", 1.2f, 0.9f, c => Boom(c, 0, 0.9f, 1));
        Add("BomberBomb_Hit3", 1.2f, 0.9f, c => Boom(c, 0, 0.8f, 2));
        Family(["Worm_Awake1", "Worm_Awake2", "Worm_Awake3"], 1.6f, 0.7f, (c, v) =>
        {
            // This voice and the next keep a ratio of 3 to 2 at the start, 48 to 72, 54 to 81 and
            // 60 to 90, and close to it at the end. Change the steps of 6 and 9 together or the
            // variants lose that interval.
            c.Add(new Tone { Wave = Wave.Saw, Length = 1.45f, F0 = 48 + 6 * v, F1 = 78 + 5 * v, Curve = 0.5f, Wander = 2, VibratoHz = 5, VibratoSemis = 0.7f, Filter = FilterKind.Bandpass, Cut0 = 420, Cut1 = 700, Q = 2, Drive = 2, Amp = 0.9f, Attack = 0.15f, Release = 0.45f });
            c.Add(new Tone { Wave = Wave.Saw, Length = 1.45f, F0 = 72 + 9 * v, F1 = 117 + 7 * v, Curve = 0.5f, Wander = 2, Filter = FilterKind.Bandpass, Cut0 = 1200, Q = 3, Amp = 0.3f, Attack = 0.2f, Release = 0.45f });
            c.Add(new Tone { Wave = Wave.Noise, Length = 1.5f, Filter = FilterKind.Lowpass, Cut0 = 320, Amp = 0.35f, Attack = 0.2f, Release = 0.5f });
        });
        Family(["Worm_Shoot1", "Worm_Shoot2", "Worm_Shoot3", "Worm_Shoot4"], 0.5f, 0.6f, (c, v) =>
        {
            c.Add(new Tone { Wave = Wave.Sine, Length = 0.16f, F0 = 170 + 10 * v, F1 = 60, Amp = 0.9f, Decay = 0.05f });
            // The noise band moves up from 700 to 2600 while the thump above falls, so the shot
            // seems to leave the ground.
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.38f, Filter = FilterKind.Bandpass, Cut0 = 700, Cut1 = 2600, Q = 1, Amp = 0.5f, Attack = 0.03f, Decay = 0.1f });
            c.Bubbles(0.02f, 0.2f, 4, 250, 700, 0.2f);
        });
        // The homing bees: a thin wing drone while they cruise, a rising whine as they swoop.
        Family(["SmartBug_Buzz1", "SmartBug_Buzz2", "SmartBug_Buzz3"], 0.45f, 0.22f, (c, v) =>
        {
            // The next layer starts at exactly twice this one (210 and 420, 235 and 470) and uses
            // the same tremolo rate, so the two flutter as a single pair of wings. Keep both
            // formulas in step.
            c.Add(new Tone { Wave = Wave.Saw, Length = 0.42f, F0 = 210 + 25 * v, F1 = 190 + 20 * v, Wander = 1.5f, TremoloHz = 33 + 4 * v, TremoloDepth = 0.55f, Filter = FilterKind.Bandpass, Cut0 = 900, Cut1 = 700, Q = 2, Amp = 0.7f, Attack = 0.06f, Release = 0.15f });
            c.Add(new Tone { Wave = Wave.Saw, Length = 0.42f, F0 = 420 + 50 * v, Wander = 1.5f, TremoloHz = 33 + 4 * v, TremoloDepth = 0.5f, Filter = FilterKind.Bandpass, Cut0 = 1800, Q = 3, Amp = 0.25f, Attack = 0.08f, Release = 0.15f });
        });
        Family(["SmartBug_Dive1", "SmartBug_Dive2"], 0.6f, 0.35f, (c, v) =>
        {
            // Both ends rise with the variant, 260 to 620 and then 290 to 680, and the curve of
            // 1.6 shapes the climb.
            c.Add(new Tone { Wave = Wave.Saw, Length = 0.55f, F0 = 260 + 30 * v, F1 = 620 + 60 * v, Curve = 1.6f, Wander = 1, TremoloHz = 42, TremoloDepth = 0.5f, Filter = FilterKind.Bandpass, Cut0 = 800, Cut1 = 2200, Q = 2.5f, Amp = 0.8f, Attack = 0.05f, Release = 0.08f });
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.5f, Filter = FilterKind.Highpass, Cut0 = 3000, Amp = 0.12f, Attack = 0.2f, Release = 0.1f });
        });
        Add("Toxin_Launch", 1.0f, 0.55f, c =>
        {
            c.Add(new Tone { Wave = Wave.Sine, Length = 0.12f, F0 = 190, F1 = 80, Amp = 0.7f, Decay = 0.04f });
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.95f, Filter = FilterKind.Bandpass, Cut0 = 1500, Cut1 = 4000, Q = 0.8f, Amp = 0.6f, Attack = 0.05f, Decay = 0.4f });
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.6f, Filter = FilterKind.Highpass, Cut0 = 5000, Amp = 0.15f, Attack = 0.02f, Decay = 0.2f });
        });
        Add("Toxin_Hit", 1.6f, 0.6f, c =>
        {
            c.Add(new Tone { Wave = Wave.Noise, Length = 1.5f, Filter = FilterKind.Lowpass, Cut0 = 700, Cut1 = 3000, Curve = 0.5f, Amp = 0.7f, Attack = 0.2f, Decay = 0.6f, Release = 0.3f });
            // The 22 bubbles are spread over most of the clip and lie low, 150 to 600, under a
            // hiss that fades in above them.
            c.Bubbles(0.1f, 1.3f, 22, 150, 600, 0.3f, 0.05f);
            c.Add(new Tone { Wave = Wave.Noise, Start = 0.1f, Length = 1.2f, Filter = FilterKind.Highpass, Cut0 = 4500, Amp = 0.12f, Attack = 0.3f, Release = 0.5f });
        });
        Add("Nuke_Launch", 2.2f, 0.62f, c =>
        {
            // The attack takes 1.3 s of the 2.2 s, so the sound is mostly build-up. The layer is
            // as long as the clip, so a shorter clip would cut its release.
            c.Add(new Tone { Wave = Wave.Noise, Length = 2.2f, Filter = FilterKind.Bandpass, Cut0 = 250, Cut1 = 2200, Curve = 1.3f, Q = 1.2f, Amp = 0.8f, Attack = 1.3f, Release = 0.5f });
            c.Add(new Tone { Wave = Wave.Saw, Length = 2.1f, F0 = 45, F1 = 180, Curve = 1.3f, Filter = FilterKind.Lowpass, Cut0 = 300, Cut1 = 1200, Wander = 1, Amp = 0.4f, Attack = 1f, Release = 0.4f });
            c.Crackle(0.6f, 1.5f, 300, 0.25f, 2500);
        });
        Add("Nuke_Hit", 3.5f, 0.85f, c =>
        {
            // Size 2.2 stretches the main noise to 2.64 s. The low rumble below lasts until 3.45 s
            // and fills out the 3.5 s clip.
            Boom(c, 0, 2.2f, 3);
            c.Add(new Tone { Wave = Wave.Noise, Start = 0.05f, Length = 3.4f, Filter = FilterKind.Lowpass, Cut0 = 260, Cut1 = 90, Amp = 0.9f, Attack = 0.05f, Decay = 1.1f, Release = 0.6f });
            // Called after the layers, so that there is sound on the canvas for it to repeat.
            c.Echo(0.23f, 0.35f, 3, 0.7f);
        });

        // The queen and the end of a battle.
        Add("Queen_Die", 2.7f, 0.7f, c =>
        {
            // The two saws have vibratos of 6 and 6.5 Hz, which drift in and out of step every 2
            // s, so the cry wavers unevenly instead of pulsing.
            c.Add(new Tone { Wave = Wave.Saw, Length = 2.3f, F0 = 540, F1 = 150, Curve = 1.3f, VibratoHz = 6, VibratoSemis = 0.8f, Wander = 1, Filter = FilterKind.Bandpass, Cut0 = 950, Cut1 = 480, Q = 2.5f, Drive = 2, Amp = 0.8f, Attack = 0.08f, Release = 0.7f });
            c.Add(new Tone { Wave = Wave.Saw, Length = 2.3f, F0 = 800, F1 = 228, Curve = 1.3f, VibratoHz = 6.5f, VibratoSemis = 0.9f, Wander = 1, Filter = FilterKind.Bandpass, Cut0 = 1900, Cut1 = 1100, Q = 3, Amp = 0.3f, Attack = 0.12f, Release = 0.7f });
            c.Add(new Tone { Wave = Wave.Noise, Length = 2.2f, Filter = FilterKind.Bandpass, Cut0 = 700, Cut1 = 350, Q = 1, Amp = 0.2f, Attack = 0.1f, Release = 0.8f });
            c.Echo(0.13f, 0.3f, 3);
        });
        Add("Whoosh", 1.3f, 0.5f, c =>
        {
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.65f, Filter = FilterKind.Bandpass, Cut0 = 350, Cut1 = 2400, Q = 1.2f, Amp = 0.7f, Attack = 0.55f, Release = 0.08f });
            // Picks up where the first layer leaves off: that one sweeps 350 to 2400 and ends at
            // 0.65 s, this one starts at 0.55 s from 2400 and sinks to 450. The 0.1 s overlap
            // hides the join.
            c.Add(new Tone { Wave = Wave.Noise, Start = 0.55f, Length = 0.75f, Filter = FilterKind.Bandpass, Cut0 = 2400, Cut1 = 450, Q = 1.2f, Amp = 0.7f, Attack = 0.08f, Decay = 0.3f });
        });
        Add("Win", 2.6f, 0.75f, c =>
        {
            Landing(c);
            float[] chord = [523.25f, 659.26f, 783.99f, 1046.5f];
            // The notes enter 0.04 s apart, like a strum. The last starts at 0.17 s and ends at
            // 2.57 s, just inside the 2.6 s clip; a fifth would run to 2.61 s.
            for (var i = 0; i < chord.Length; i++)
            {
                c.Add(new Tone { Wave = Wave.Triangle, Start = 0.05f + 0.04f * i, Length = 2.4f, F0 = chord[i], VibratoHz = 5, VibratoSemis = 0.1f, Amp = 0.3f, Attack = 0.01f, Decay = 0.9f, Release = 0.3f });
                Bell(c, 0.05f + 0.04f * i, chord[i] * 2, 0.12f, 0.5f);
            }
        });
        Add("Loser", 2.6f, 0.75f, c =>
        {
            Landing(c);
            float[] fall = [392f, 311.13f, 261.63f];
            // The notes start at 0.1, 0.55 and 1.0 s. The first two last 0.5 s and overlap the
            // next by 0.05 s; the third lasts 1.6 s, to the very end of the clip, with wider
            // vibrato and a sag to 94 % (261.63 to about 245.9).
            for (var i = 0; i < fall.Length; i++)
                c.Add(new Tone { Wave = Wave.Saw, Start = 0.1f + 0.45f * i, Length = i == 2 ? 1.6f : 0.5f, F0 = fall[i], F1 = i == 2 ? fall[i] * 0.94f : 0, VibratoHz = 5, VibratoSemis = i == 2 ? 0.35f : 0.1f, Filter = FilterKind.Lowpass, Cut0 = 1400, Cut1 = 600, Amp = 0.35f, Attack = 0.03f, Release = 0.2f, Decay = i == 2 ? 0.8f : 0 });
        });

        // Interface.
        Add("UnitSpawner0", 0.22f, 0.45f, c => Blips(c, [1318.5f, 1760f]));
        // The same two notes as UnitSpawner0 in reverse order, so cancelling is heard as the
        // undoing of a choice.
        Add("UnitSpawner_CANCELSND", 0.22f, 0.42f, c => Blips(c, [1760f, 1318.5f]));
        Add("DOWNGRADE", 0.32f, 0.42f, c =>
        {
            // The notes are 0.075 s apart and 0.1 s long, so each slightly overlaps the next, and
            // the last ends at 0.25 s of the 0.32 s clip.
            float[] notes = [783.99f, 659.26f, 523.25f];
            for (var i = 0; i < notes.Length; i++)
                c.Add(new Tone { Wave = Wave.Square, Duty = 0.25f, Start = 0.075f * i, Length = 0.1f, F0 = notes[i], Filter = FilterKind.Lowpass, Cut0 = 2500, Amp = 0.4f, Attack = 0.003f, Decay = 0.05f });
        });
        Add("CancelMutation", 0.3f, 0.42f, c =>
            c.Add(new Tone { Wave = Wave.Square, Length = 0.25f, F0 = 620, F1 = 240, Filter = FilterKind.Lowpass, Cut0 = 1800, TremoloHz = 30, TremoloDepth = 0.5f, Amp = 0.5f, Attack = 0.005f, Decay = 0.12f }));
        Add(SoundNames.Mutate, 0.62f, 0.45f, c =>
        {
            // This layer and the triangle below both rise by a factor of four with the same curve,
            // 400 to 1600 and 600 to 2400, so they stay a fifth apart all the way up.
            c.Add(new Tone { Wave = Wave.Sine, Length = 0.5f, F0 = 400, F1 = 1600, Curve = 0.7f, Amp = 0.5f, Attack = 0.05f, Decay = 0.25f });
            c.Add(new Tone { Wave = Wave.Triangle, Length = 0.5f, F0 = 600, F1 = 2400, Curve = 0.7f, Amp = 0.2f, Attack = 0.08f, Decay = 0.2f });
            c.Bubbles(0.05f, 0.4f, 6, 700, 1800, 0.2f, 0.025f);
            Bell(c, 0.3f, 3136, 0.12f, 0.2f);
        });
        // The egg menu opening (a rising, breathy swell) and closing (the same falling back).
        Add(SoundNames.MutateMenuOpen, 0.42f, 0.42f, c =>
        {
            // The closing recipe swaps these ends, 392 and 784, and the noise band below, 700 and
            // 2400. Change both recipes together or they stop sounding like a pair.
            c.Add(new Tone { Wave = Wave.Triangle, Length = 0.36f, F0 = 392, F1 = 784, Curve = 0.6f, VibratoHz = 6, VibratoSemis = 0.2f, Amp = 0.45f, Attack = 0.04f, Decay = 0.18f });
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.3f, Filter = FilterKind.Bandpass, Cut0 = 700, Cut1 = 2400, Q = 1.8f, Amp = 0.22f, Attack = 0.08f, Release = 0.08f });
        });
        Add(SoundNames.MutateMenuClose, 0.34f, 0.4f, c =>
        {
            c.Add(new Tone { Wave = Wave.Triangle, Length = 0.28f, F0 = 784, F1 = 392, Curve = 0.6f, Amp = 0.42f, Attack = 0.01f, Decay = 0.14f });
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.22f, Filter = FilterKind.Bandpass, Cut0 = 2400, Cut1 = 700, Q = 1.8f, Amp = 0.2f, Attack = 0.02f, Decay = 0.08f });
        });
        // Very short, with attacks and releases of a few milliseconds at most: the noise layer
        // lasts 0.012 s in all, so longer edges would leave nothing between them.
        Add(SoundNames.Click, 0.07f, 0.42f, c =>
        {
            c.Add(new Tone { Wave = Wave.Sine, Length = 0.04f, F0 = 1800, F1 = 1200, Amp = 0.8f, Attack = 0.001f, Decay = 0.01f, Release = 0.005f });
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.012f, Filter = FilterKind.Highpass, Cut0 = 3000, Amp = 0.25f, Attack = 0.0005f, Decay = 0.003f, Release = 0.003f });
        });
        // The peak is about half that of Click, 0.22 against 0.42, since a pointer can cross many
        // buttons in a row.
        Add(SoundNames.Hover, 0.05f, 0.22f, c =>
            c.Add(new Tone { Wave = Wave.Sine, Length = 0.03f, F0 = 2400, Amp = 1f, Attack = 0.002f, Decay = 0.008f, Release = 0.005f }));
        Add(SoundNames.PanelOpen, 0.24f, 0.38f, c =>
        {
            // The band rises here and falls in PanelClose between the same 800 and 2600. Opening
            // swells in over 0.08 s; closing starts in 0.03 s.
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.2f, Filter = FilterKind.Bandpass, Cut0 = 800, Cut1 = 2600, Q = 1.5f, Amp = 0.5f, Attack = 0.08f, Release = 0.05f });
            c.Add(new Tone { Wave = Wave.Sine, Start = 0.04f, Length = 0.14f, F0 = 500, F1 = 950, Amp = 0.5f, Attack = 0.01f, Decay = 0.06f });
        });
        Add(SoundNames.PanelClose, 0.24f, 0.38f, c =>
        {
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.2f, Filter = FilterKind.Bandpass, Cut0 = 2600, Cut1 = 800, Q = 1.5f, Amp = 0.5f, Attack = 0.03f, Decay = 0.08f });
            c.Add(new Tone { Wave = Wave.Sine, Length = 0.14f, F0 = 950, F1 = 480, Amp = 0.5f, Attack = 0.01f, Decay = 0.06f });
        });
        Add(SoundNames.Warning, 0.34f, 0.2f, c =>
        {
            c.Add(new Tone { Wave = Wave.Square, Length = 0.13f, F0 = 880, Filter = FilterKind.Lowpass, Cut0 = 2200, Amp = 0.4f, Attack = 0.005f, Release = 0.03f });
            // The second beep starts 0.02 s after the first ends and is a fourth lower, 659.26
            // against 880. The small gap keeps them two separate beeps.
            c.Add(new Tone { Wave = Wave.Square, Start = 0.15f, Length = 0.17f, F0 = 659.26f, Filter = FilterKind.Lowpass, Cut0 = 2000, Amp = 0.4f, Attack = 0.005f, Decay = 0.1f, Release = 0.03f });
        });
        // Not the same effect as MutateMenuOpen above, though the names are close: this one is
        // lower, rising from 330 to 495, and slower to start.
        Add(SoundNames.MutationMenuOpen, 0.45f, 0.4f, c =>
        {
            c.Add(new Tone { Wave = Wave.Triangle, Length = 0.4f, F0 = 330, F1 = 495, VibratoHz = 7, VibratoSemis = 0.3f, Amp = 0.45f, Attack = 0.08f, Decay = 0.2f });
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.35f, Filter = FilterKind.Bandpass, Cut0 = 600, Cut1 = 1500, Q = 2, Amp = 0.25f, Attack = 0.1f, Release = 0.1f });
        });
        Add(SoundNames.EggRowAppear, 0.65f, 0.42f, c =>
        {
            // Each note starts at 80 % of its pitch and slides up to it, 418.6 to 523.25 for the
            // first. The last one starts at 0.16 s and ends at 0.61 s, inside the 0.65 s clip.
            float[] notes = [523.25f, 783.99f, 1046.5f];
            for (var i = 0; i < notes.Length; i++)
                c.Add(new Tone { Wave = Wave.Sine, Start = 0.08f * i, Length = 0.45f, F0 = notes[i] * 0.8f, F1 = notes[i], Curve = 0.3f, Amp = 0.4f, Attack = 0.01f, Decay = 0.18f });
        });
        Add(SoundNames.SceneEnter, 1.2f, 0.25f, c =>
        {
            // The noise takes 0.3 s to swell, so the first bell, at 0.15 s, rings through the rise
            // and the second, a fifth higher, arrives at its top.
            c.Add(new Tone { Wave = Wave.Noise, Length = 0.9f, Filter = FilterKind.Bandpass, Cut0 = 600, Cut1 = 1800, Q = 1.3f, Amp = 0.35f, Attack = 0.3f, Release = 0.4f });
            Bell(c, 0.15f, 1318.5f, 0.3f, 0.45f);
            Bell(c, 0.3f, 1975.5f, 0.22f, 0.5f);
        });
        Family([SoundNames.BeeBuzz1, SoundNames.BeeBuzz2], 0.32f, 0.35f, (c, v) =>
            c.Add(new Tone { Wave = Wave.Saw, Length = 0.3f, F0 = 200 + 30 * v, Wander = 0.5f, TremoloHz = 45, TremoloDepth = 0.6f, Filter = FilterKind.Bandpass, Cut0 = 900, Q = 1.5f, Amp = 0.6f, Attack = 0.03f, Release = 0.08f }));
        // Falls from 330 to 150 with a closing filter, unlike the SmartBug_Dive family, which
        // rises.
        Add(SoundNames.BeeDive, 0.52f, 0.38f, c =>
            c.Add(new Tone { Wave = Wave.Saw, Length = 0.5f, F0 = 330, F1 = 150, TremoloHz = 40, TremoloDepth = 0.5f, Filter = FilterKind.Bandpass, Cut0 = 1300, Cut1 = 700, Q = 1.5f, Amp = 0.6f, Attack = 0.03f, Release = 0.1f }));

        return list.ToArray();
    }

    private static void Blade(SfxCanvas c, int v)
    {
        // Drawn once and applied to both ends of the sweep, so the whole swing moves up or down
        // and keeps its shape. Variant 2 with a lift of 0.9 sweeps from 1620 to 4680.
        var lift = c.Rng.Range(0.9f, 1.15f);
        c.Add(new Tone { Wave = Wave.Noise, Length = 0.17f, Filter = FilterKind.Bandpass, Cut0 = (1300 + 250 * v) * lift, Cut1 = 5200 * lift, Q = 1.6f, Amp = 0.65f, Attack = 0.06f, Release = 0.03f });
        // This layer and the two below all start at 0.12 s, which is what fuses them into one hit
        // on the end of the swing. Move them together, and keep the start inside the 0.17 s of the
        // swing.
        c.Add(new Tone { Wave = Wave.Noise, Start = 0.12f, Length = 0.05f, Filter = FilterKind.Bandpass, Cut0 = 3500, Q = 0.9f, Amp = 0.9f, Attack = 0.001f, Decay = 0.01f });
        c.Add(new Tone { Wave = Wave.Triangle, Start = 0.12f, Length = 0.15f, F0 = c.Rng.Range(2000, 2700), F1 = 1700, Amp = 0.22f, Attack = 0.001f, Decay = 0.035f });
        c.Add(new Tone { Wave = Wave.Sine, Start = 0.12f, Length = 0.09f, F0 = 190 - 15 * v, F1 = 90, Amp = 0.55f, Attack = 0.002f, Decay = 0.025f });
    }

    private static void Spit(SfxCanvas c, int v)
    {
        // Later variants start lower and duller but flutter faster: from variant 0 to 4 this layer
        // goes from 520 to 400 and the tremolo below from 30 to 50 Hz.
        c.Add(new Tone { Wave = Wave.Sine, Length = 0.08f, F0 = 520 - 30 * v, F1 = 140, Amp = 0.8f, Decay = 0.022f });
        c.Add(new Tone { Wave = Wave.Noise, Start = 0.01f, Length = 0.26f, Filter = FilterKind.Lowpass, Cut0 = 2600 - 150 * v, Cut1 = 600, TremoloHz = 30 + 5 * v, TremoloDepth = 0.5f, Amp = 0.55f, Attack = 0.006f, Decay = 0.07f });
        c.Bubbles(0.03f, 0.22f, 4, 600, 1500, 0.3f, 0.025f);
    }

    private static void Zap(SfxCanvas c, int v)
    {
        c.Add(new Tone { Wave = Wave.Saw, Length = 0.38f, F0 = 110 + 18 * v, F1 = 55, Wander = 3, Filter = FilterKind.Lowpass, Cut0 = 4500, Cut1 = 1200, Amp = 0.5f, Attack = 0.002f, Decay = 0.12f });
        // The crackle is the spark, laid over the unsteady hum above. Its 3200 rises by 150 per
        // variant, reaching 3950 for the sixth zapper.
        c.Crackle(0, 0.36f, 900, 0.55f, 3200 + 150 * v, 1.2f, 0.1f);
        c.Add(new Tone { Wave = Wave.Noise, Length = 0.3f, Filter = FilterKind.Highpass, Cut0 = 3000, TremoloHz = 55 + 5 * v, TremoloDepth = 0.8f, Amp = 0.22f, Decay = 0.08f });
        c.Add(new Tone { Wave = Wave.Square, Duty = 0.3f, Length = 0.15f, F0 = 1200 + 90 * v, F1 = 400, Filter = FilterKind.Lowpass, Cut0 = 4000, Amp = 0.15f, Decay = 0.05f });
    }

    private static void Sting(SfxCanvas c, int v)
    {
        c.Add(new Tone { Wave = Wave.Sine, Length = 0.09f, F0 = 2400 + 150 * v, F1 = 700, Curve = 0.5f, Amp = 0.6f, Decay = 0.03f });
        // A 0.02 s noise click on the very start gives the sting its point; the tone above alone
        // would begin too softly.
        c.Add(new Tone { Wave = Wave.Noise, Length = 0.02f, Filter = FilterKind.Highpass, Cut0 = 4000, Amp = 0.55f, Attack = 0.0005f, Decay = 0.004f, Release = 0.004f });
        // The wing buzz outlasts the dart, 0.22 s against 0.09 s, and so forms the tail of the
        // sound.
        c.Add(new Tone { Wave = Wave.Saw, Length = 0.22f, F0 = 220 + 30 * v, Wander = 1, Filter = FilterKind.Bandpass, Cut0 = 1200, Q = 2, TremoloHz = 40, TremoloDepth = 0.6f, Amp = 0.35f, Attack = 0.01f, Decay = 0.07f });
    }

    private static void TankShock(SfxCanvas c)
    {
        // Two low layers with different waves carry the thump. The crackle and the noise above
        // them last longer, up to 0.9 s of the 1.0 s clip.
        c.Add(new Tone { Wave = Wave.Sine, Length = 0.6f, F0 = 95, F1 = 38, Amp = 1f, Attack = 0.003f, Decay = 0.18f });
        c.Add(new Tone { Wave = Wave.Triangle, Length = 0.5f, F0 = 62, F1 = 35, Drive = 2, Amp = 0.45f, Decay = 0.15f });
        c.Crackle(0, 0.7f, 1500, 0.5f, 2500, 1.2f, 0.18f);
        c.Add(new Tone { Wave = Wave.Noise, Length = 0.9f, Filter = FilterKind.Lowpass, Cut0 = 420, Cut1 = 120, Amp = 0.5f, Attack = 0.01f, Decay = 0.3f });
        c.Add(new Tone { Wave = Wave.Saw, Length = 0.5f, F0 = 140, F1 = 60, Wander = 4, Filter = FilterKind.Lowpass, Cut0 = 3000, Cut1 = 600, Amp = 0.3f, Decay = 0.12f });
    }

    private static void Belch(SfxCanvas c, int v)
    {
        Groan(c, 0, 0.38f, 88 + 12 * v, 62, 0.8f);
        c.Bubbles(0.05f, 0.32f, 6, 200, 600, 0.25f);
        // A short pop at 0.34 s, over the last 0.04 s of the groan, closes the belch.
        c.Add(new Tone { Wave = Wave.Noise, Start = 0.34f, Length = 0.07f, Filter = FilterKind.Lowpass, Cut0 = 1200, Amp = 0.4f, Attack = 0.002f, Decay = 0.015f });
    }

    private static void BombDrop(SfxCanvas c, int v)
    {
        c.Add(new Tone { Wave = Wave.Sine, Length = 0.05f, F0 = 300, F1 = 150, Amp = 0.5f, Decay = 0.015f });
        // The whistle runs from 1500 down to 600 for variant 0 and from 1170 to 510 for variant 3.
        // It begins at 0.03 s, under the end of the release thud above.
        c.Add(new Tone { Wave = Wave.Sine, Start = 0.03f, Length = 0.62f, F0 = 1500 - 110 * v, F1 = 600 - 30 * v, VibratoHz = 9, VibratoSemis = 0.25f, Amp = 0.35f, Attack = 0.05f, Release = 0.12f });
        c.Add(new Tone { Wave = Wave.Noise, Start = 0.03f, Length = 0.6f, Filter = FilterKind.Bandpass, Cut0 = 2500, Cut1 = 800, Q = 2, Amp = 0.3f, Attack = 0.1f, Release = 0.12f });
    }

    private static void RocketGo(SfxCanvas c)
    {
        // The noise and the saw below climb together, but the saw's curve of 2 gives it a
        // different path from the noise, so the two do not move as one.
        c.Add(new Tone { Wave = Wave.Noise, Length = 0.85f, Filter = FilterKind.Bandpass, Cut0 = 600, Cut1 = 3500, Q = 1.5f, Amp = 0.6f, Attack = 0.15f, Release = 0.1f });
        c.Crackle(0, 0.8f, 600, 0.35f, 4000);
        c.Add(new Tone { Wave = Wave.Saw, Length = 0.8f, F0 = 200, F1 = 700, Curve = 2, Filter = FilterKind.Lowpass, Cut0 = 1800, Amp = 0.2f, Attack = 0.2f, Release = 0.1f });
    }

    /// <summary>An explosion: a low thump, a blast of noise closing down, crackling debris.</summary>
    private static void Boom(SfxCanvas c, float start, float size, int v)
    {
        // Size stretches time, not loudness: 0.45 gives a thump of about 0.25 s and 2.2 one of
        // 1.21 s, both at amplitude 1. The variant lowers the starting value by 5 a step.
        c.Add(new Tone { Wave = Wave.Sine, Start = start, Length = 0.55f * size, F0 = 85 - 5 * v, F1 = 30, Amp = 1f, Attack = 0.002f, Decay = 0.13f * size });
        c.Add(new Tone { Wave = Wave.Noise, Start = start, Length = 1.2f * size, Filter = FilterKind.Lowpass, Cut0 = 5000 - 400 * v, Cut1 = 150, Curve = 0.6f, Amp = 0.9f, Attack = 0.002f, Decay = 0.25f * size, Release = 0.2f });
        c.Crackle(start + 0.02f, 0.6f * size, 400, 0.4f, 1800 + 200 * v, 1.2f, 0.2f * size);
        // The opening crack keeps its 0.3 s whatever the size, so big and small blasts start alike
        // and differ in how long they last.
        c.Add(new Tone { Wave = Wave.Noise, Start = start, Length = 0.3f, Filter = FilterKind.Bandpass, Cut0 = 3000, Q = 0.8f, Amp = 0.3f, Attack = 0.001f, Decay = 0.05f });
    }

    /// <summary>A soft wet burst.</summary>
    private static void Splat(SfxCanvas c, float start, float size)
    {
        // Size scales lengths and decays here while the amplitudes stay fixed, so a bigger splat
        // is longer and not louder.
        c.Add(new Tone { Wave = Wave.Noise, Start = start, Length = 0.25f * size, Filter = FilterKind.Lowpass, Cut0 = 3000, Cut1 = 300, Amp = 0.6f, Attack = 0.002f, Decay = 0.05f * size });
        c.Add(new Tone { Wave = Wave.Sine, Start = start, Length = 0.1f * size, F0 = 210, F1 = 80, Amp = 0.5f, Attack = 0.002f, Decay = 0.03f * size });
        // The cast drops the fraction, so sizes 0.5, 1 and 2 give 4, 6 and 9 bubbles, and 1.2
        // gives the same 6 as 1. Even a tiny splat keeps at least three.
        c.Bubbles(start + 0.01f, 0.2f * size, 3 + (int)(3 * size), 350, 1000, 0.2f);
    }

    /// <summary>Shell or chitin breaking: a very short bright noise tick.</summary>
    private static void Crunch(SfxCanvas c, float start, float amp) =>
        c.Add(new Tone { Wave = Wave.Noise, Start = start, Length = 0.05f, Filter = FilterKind.Bandpass, Cut0 = c.Rng.Range(1800, 3200), Q = 1, Amp = amp, Attack = 0.0005f, Decay = 0.01f });

    /// <summary>
    /// The layer gets twice the amplitude asked for and a decay of half its length, so a 0.3 s
    /// squeal at 0.5 is added at 1.0 with a 0.15 s decay.
    /// </summary>
    private static void Squeal(SfxCanvas c, float start, float length, float f0, float f1, float amp) =>
        c.Add(new Tone { Wave = Wave.Triangle, Start = start, Length = length, F0 = f0, F1 = f1, VibratoHz = 12, VibratoSemis = 1f, Wander = 0.5f, Filter = FilterKind.Bandpass, Cut0 = 1500, Q = 0.9f, Amp = amp * 2f, Attack = 0.01f, Decay = length * 0.5f });

    /// <summary>A throaty voice: a buzzing source through two vowel-like resonances.</summary>
    private static void Groan(SfxCanvas c, float start, float length, float f0, float f1, float amp)
    {
        // Both layers take the same length and pitch arguments, so they are heard as one voice;
        // only the filters differ. An amplitude of 0.8 becomes 1.2 here and 0.48 in the thinner
        // layer below.
        c.Add(new Tone { Wave = Wave.Saw, Start = start, Length = length, F0 = f0, F1 = f1, Wander = 2, VibratoHz = 7, VibratoSemis = 0.5f, Filter = FilterKind.Bandpass, Cut0 = 620, Cut1 = 450, Q = 3, Drive = 1.5f, Amp = amp * 1.5f, Attack = 0.03f, Release = length * 0.3f });
        c.Add(new Tone { Wave = Wave.Saw, Start = start, Length = length, F0 = f0, F1 = f1, Wander = 2, Filter = FilterKind.Bandpass, Cut0 = 1100, Q = 4, Amp = amp * 0.6f, Attack = 0.03f, Release = length * 0.3f });
    }

    /// <summary>A struck metal ring: inharmonic partials that fade at different speeds.</summary>
    private static void Ring(SfxCanvas c, float start, float freq, float amp, float decay)
    {
        // Paired with amps by index, and the loop counts this array, so a ratio added here needs
        // an amplitude there or the loop runs past its end.
        float[] ratios = [1f, 2.76f, 5.4f, 8.93f];
        float[] amps = [0.5f, 0.3f, 0.2f, 0.1f];
        // Higher partials get shorter decays, decay / (1 + i): with 0.5 they are 0.5, 0.25, 0.17
        // and 0.125, so the ring grows purer as it fades. At 920 Hz the top one is about 8216 Hz,
        // still under the low-pass in Render.
        for (var i = 0; i < ratios.Length; i++)
            c.Add(new Tone { Wave = Wave.Sine, Start = start, Length = decay * 2f, F0 = freq * ratios[i], Amp = amp * amps[i] * 2, Attack = 0.001f, Decay = decay / (1 + i) });
    }

    /// <summary>A soft bell: a sine with a quieter octave and a touch of shimmer.</summary>
    private static void Bell(SfxCanvas c, float start, float freq, float amp, float decay)
    {
        // The length is three decays, so a longer decay also makes a longer layer: 0.5 gives 1.5
        // s.
        c.Add(new Tone { Wave = Wave.Sine, Start = start, Length = decay * 3f, F0 = freq, Amp = amp, Attack = 0.002f, Decay = decay });
        // The factor 2.01 sets the overtone just off the octave, 3151.7 instead of 3136 over 1568,
        // and that is the shimmer. It fades twice as fast as the main tone.
        c.Add(new Tone { Wave = Wave.Sine, Start = start, Length = decay * 2f, F0 = freq * 2.01f, Amp = amp * 0.3f, Attack = 0.002f, Decay = decay * 0.5f });
    }

    private static void Blips(SfxCanvas c, float[] notes)
    {
        // The notes step by 0.07 s and last 0.12 s, so two of them end at 0.19 s of the callers'
        // 0.22 s; a third would run to 0.26 s. The sine below doubles each note an octave down.
        for (var i = 0; i < notes.Length; i++)
        {
            c.Add(new Tone { Wave = Wave.Triangle, Start = 0.07f * i, Length = 0.12f, F0 = notes[i], Amp = 0.5f, Attack = 0.003f, Decay = 0.04f });
            c.Add(new Tone { Wave = Wave.Sine, Start = 0.07f * i, Length = 0.1f, F0 = notes[i] / 2, Amp = 0.3f, Attack = 0.003f, Decay = 0.03f });
        }
    }

    /// <summary>The end menu hitting the ground: a heavy thud and a scatter of dust.</summary>
    private static void Landing(SfxCanvas c)
    {
        // Starts at time 0 for both Win and Loser, so their notes, from 0.05 and 0.1 s, come in
        // while this thud is still sounding.
        c.Add(new Tone { Wave = Wave.Sine, Length = 0.5f, F0 = 95, F1 = 38, Amp = 0.9f, Attack = 0.002f, Decay = 0.15f });
        c.Add(new Tone { Wave = Wave.Noise, Length = 0.6f, Filter = FilterKind.Lowpass, Cut0 = 2200, Cut1 = 250, Amp = 0.45f, Attack = 0.002f, Decay = 0.12f });
    }
}
