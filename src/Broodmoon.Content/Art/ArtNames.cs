namespace Broodmoon.Content.Art;

/// <summary>
/// Every name the pictures are registered under, in one place, so the game and the tests ask for
/// exactly what the content makes.
///
/// Scale: every picture is painted at <see cref="PixelsPerWorldUnit"/> pixels per world unit as it
/// stands on the field. A sprite's own pixels-per-unit is that figure times the scale its object
/// carries (a friendly blade maggot stands at 0.9, every enemy non-harvester at 1.5), so both sides
/// look the same size and equally sharp whatever scale the catalogue gives them.
///
/// Pivots: ground units have theirs on the ground under the middle of the body (the depth sorting
/// and the health bar both measure from the position); flyers, projectiles, bees, fruit, eggs and
/// digits at the centre; the queen's body at her feet; the ground texture at its centre (the blood
/// stamps map world points from there).
/// </summary>
public static class ArtNames
{
    public const float PixelsPerWorldUnit = 64f;

    /// <summary>The scale every enemy non-harvester unit is given on creation.</summary>
    public const float EnemyUnitScale = 1.5f;

    public const string EnemySuffix = "_E";

    // ---------------------------------------------------------------- animator controllers
    public const string AnimatorPrefix = "Animators/";
    public static string UnitAnimator(string kindName) => AnimatorPrefix + kindName;
    public const string QueenAnimator = "Animators/Queen";
    public const string QueenEnemyAnimator = "Animators/Queen_E";
    public const string QueenHeadAnimator = "Animators/QueenHead";
    public const string QueenHeadEnemyAnimator = "Animators/QueenHead_E";
    public const string EggAnimator = "Animators/Egg";
    public const string WormAnimator = "Animators/Worm";
    public const string ProjectileAnimator = "Animators/Projectile";
    public const string ImpactAnimator = "Animators/Impact";
    public const string BeeAnimator = "Animators/Bee";
    public const string BombFruitAnimator = "Animators/BombFruit";
    public const string FlowerAnimator = "Animators/Flower";

    /// <summary>The bombers' flapping shadows: states named like their shadow sprite paths.</summary>
    public const string ShadowAnimator = "ShadowAnim";

    // ---------------------------------------------------------------- plain sprites
    public const string Ground = "Sprites/Ground";
    public const string White = "Sprites/White";
    public const string Shadow = "Sprites/Shadow";
    public const string ZapperShadow = "Zapper_shadow";
    public const string StormSquidShadow = "StormSquid_shadow";
    public const string SkyQueenShadow = "SkyQueenShadow";
    public const string MiniBomberShadow = "MiniBomberShadow";
    public const string MegaBomberShadow = "MegaBomberShadow";

    public const string ProjectileRising = "Sprites/Projectile_Rising";
    public const string ProjectileRisingEnemy = "Sprites/Projectile_Rising_E";
    public const string ProjectileFalling = "Sprites/Projectile_Falling";
    public const string ProjectileFallingEnemy = "Sprites/Projectile_Falling_E";
    public const string ProjectileShadow = "Sprites/Projectile_Shadow";

    public const string Bee = "Sprites/Bee";
    public const string BeeShadow = "Sprites/Bee_Shadow";
    public const string BombFruit = "Sprites/BombFruit";
    public const string Egg = "Sprites/Egg";
    public const string EggEnemy = "Sprites/Egg_E";
    public const string QueenDieHead = "Sprites/QueenDieHead";
    public const string QueenDieHeadEnemy = "Sprites/QueenDieHead_E";
    public const string HarvestFlower = "Sprites/Flower";
    public const string QueenPicture = "Sprites/Queen";
    public const string QueenEnemyPicture = "Sprites/Queen_E";
    public const string QueenHeadPicture = "Sprites/QueenHead";
    public const string QueenHeadEnemyPicture = "Sprites/QueenHead_E";
    public const string WormPicture = "Sprites/Worm";
    public const string ProjectilePicture = "Sprites/Projectile";

    /// <summary>The worm's countdown digits 0–9.</summary>
    public static string Digit(int d) => "Sprites/Digits/" + d;

    /// <summary>A floating number's digit 0–9 in one of the four sets.</summary>
    public static string DamageDigit(DigitSet set, int d) => set switch
    {
        DigitSet.Damage => "Sprites/Numbers/",
        DigitSet.DamageEnemy => "Sprites/Numbers_E/",
        DigitSet.Heal => "Sprites/HealNumbers/",
        _ => "Sprites/HealNumbers_E/",
    } + d;

    /// <summary>The critical-hit burst ("Crit", "Crit_E", ending with "Anims") and one still of it.</summary>
    public const string DamagePopupAnimator = "Animators/DamagePopup";
    public const string Crit = "Crit";
    public const string CritPicture = "Sprites/Crit";

    /// <summary>Particle pictures, white with shading so a particle's colour tints them.</summary>
    public const string ParticleCircle = "Sprites/Effects/Circle";
    public const string ParticleBlood = "Sprites/Effects/BloodDrop";
    public const string ParticleGoop = "Sprites/Effects/Goop";

    /// <summary>Stamps the blood painter uses: 0–1 ordinary deaths, 3 neurotoxin, 4 bio-nuke, 5 critical, 6 zapper.</summary>
    public static string BloodStamp(int i) => "Sprites/Blood/" + i;
    public const int BloodStampCount = 7;

    /// <summary>Decorative flowers scattered along the ground rows.</summary>
    public static string DecorFlower(int i) => "Sprites/Flowers/" + i;
    public const int DecorFlowerCount = 6;

    /// <summary>A kind's portrait (the first frame of its walk), for egg icons and the encyclopedia.</summary>
    public static string UnitPortrait(string kindName, bool enemy = false) => "Sprites/Units/" + kindName + (enemy ? EnemySuffix : "");

    // ---------------------------------------------------------------- states and clips
    public const string Fly = "Fly";
    public const string Attack = "Attack";
    public const string Die = "Die";

    public const string Explode = "Explode";
    public const string BombFruitIdle = "BombFruit";

    public const string EggIdle = "EGG";
    public const string EggHatch = "EggHatch";
    public const string EggOver = "EggOver";

    public const string QueenIdle = "Queen";
    public const string Labour = "Labour";
    public const string QueenDie = "Queen_Die";
    public const string QueenHeadIdle = "QueenHead";
    public const string QueenHeadBirth = "CHUCHAN";

    /// <summary>The head's hit reaction: the name of the queen's damage clip.</summary>
    public const string QueenHeadHit = "QueenHeadHit";

    /// <summary>The severed head lying still (its frame is the dead-head sprite).</summary>
    public const string QueenHeadDead = "QueenHeadDead";

    /// <summary>Sheet states behind the projectile's phase sprites (not played; their frames are the sprites).</summary>
    public const string ProjectileRisingState = "ProjectileRising";
    public const string ProjectileFallingState = "ProjectileFalling";

    public const string SkyQueenLabor = "SQLabor";
    public const string RocketBomb = "WRBomb";

    public const string WormSleep = "WormSleep";
    public const string WormAwake = "WormAwake";
    public const string WormFriendly = "Worm";
    public const string WormEnemy = "WormE";
    public const string WormShoot = "WormShoot";
    public const string WormEnemyShoot = "WormEShoot";
    public const string WormChange = "WormChange";
    public const string WormEnemyChange = "WormEChange";

    public const string FlowerIdle = "Flower";
    public const string InHarvesting = "InHarvesting";
    public const string InHarvesting2 = "InHarvesting2";
    public const string HarvestEnd = "HarvestEnd";
    public const string HarvestEnd2 = "HarvestEnd2";

    public const string SpitHold = "spitHold";
    public const string SpitDown = "spitDown";
    public const string BelchBomb = "belchBomb";
    public const string BelchBombHold = "belchBombHold";

    /// <summary>
    /// The harvesters' four animation groups by upgrade level (0, 1, 2): walking empty, walking
    /// full, harvesting (ends with "CompleteHarvest") and delivering (ends with "DepositNectar").
    /// The enemy side adds "_E". Level 0 walks as "HV", level 1 as "HV2", level 2 as "HV3".
    /// </summary>
    public static string HarvesterMoveEmpty(int level) => HarvesterCode(level);
    public static string HarvesterMoveFull(int level) => HarvesterCode(level) + "Full";
    public static string HarvesterHarvest(int level) => HarvesterCode(level) + "Harvest";
    public static string HarvesterDeposit(int level) => HarvesterCode(level) + "Deposit";
    public static string HarvesterCode(int level) => level switch { 1 => "HV2", 2 => "HV3", _ => "HV" };

    public static string Side(string state, bool enemy) => enemy ? state + EnemySuffix : state;

    // ---------------------------------------------------------------- event names
    public const string HitEvent = "AnimsGame";
    public const string DeathFadeEvent = "StartDeathFade";
    public const string RemoveSelfEvent = "RemoveSelf";
    public const string HitTargetEvent = "HitTarget";
    public const string SkyQueenBackEvent = "SkyQueenAnim";
    public const string CompleteHarvestEvent = "CompleteHarvest";
    public const string DepositNectarEvent = "DepositNectar";
    public const string BeeStingEvent = "DealDamage";
    public const string AnimEvent = "Anim";
    public const string AnimsEvent = "Anims";
    public const string WakeUpCompleteEvent = "OnWakeUpComplete";
    public const string WormChangeEvent = "ChangeAnim";
    public const string WormLaunchEvent = "LaunchSmartBug";
}

/// <summary>The four digit sets of the floating numbers: whose blow it was, and whether it hurt or healed.</summary>
public enum DigitSet
{
    /// <summary>A hit by the player's side.</summary>
    Damage,

    /// <summary>A hit by the enemy's side.</summary>
    DamageEnemy,

    /// <summary>Healing by the player's side.</summary>
    Heal,

    /// <summary>Healing by the enemy's side.</summary>
    HealEnemy,
}
