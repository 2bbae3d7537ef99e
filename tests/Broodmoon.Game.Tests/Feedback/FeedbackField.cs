using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Feedback;

/// <summary>
/// The bare battle field with everything a hit shows installed as the battle installs it: health
/// bars, floating numbers, sparks and blood, the stain painter on the registry, depth sorting.
/// The stain painter paints a small plain ground of its own, so a test can read every pixel.
/// </summary>
public sealed class FeedbackField : IDisposable
{
    public const int GroundWidth = 64, GroundHeight = 32;

    /// <summary>World units per ground pixel (the ground covers x −16 … 16, y −8 … 8).</summary>
    public const float GroundPixelsPerUnit = 2f;

    public static readonly Color GroundColour = new(0.6f, 0.6f, 0.6f, 1f);

    public BattleFixture Fight { get; }
    public GameLoop Loop => Fight.Loop;
    public UnitController Registry => Fight.Registry;
    public SpriteRenderer Ground { get; }

    public FeedbackField(int seed = 1)
    {
        Fight = new BattleFixture(seed);
        var pixels = new byte[GroundWidth * GroundHeight * 4];
        for (var i = 0; i < GroundWidth * GroundHeight; i++)
        {
            pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = 153;
            pixels[i * 4 + 3] = 255;
        }
        var groundObject = new SceneObject("TestGround", Loop);
        Ground = groundObject.AddComponent<SpriteRenderer>();
        Ground.sprite = Sprite.Whole(new Texture(GroundWidth, GroundHeight, pixels, "TestGround"), GroundPixelsPerUnit);
        Ground.sortingLayerName = GameLayers.Ground;

        BattleFeedback.Install(Loop, Registry.sceneObject, null);
        Blood.groundRenderer = Ground;
        Blood.renderer = Ground;
        Fight.Frames(1);
    }

    public HealthBarManager Bars => HealthBarManager.Instance ?? throw new InvalidOperationException("No health bars.");
    public DamagePopupManager Popups => DamagePopupManager.Instance ?? throw new InvalidOperationException("No popups.");
    public ElectricSparkController Effects => ElectricSparkController.Instance ?? throw new InvalidOperationException("No effects.");
    public BloodDrawer Blood => Registry.GetComponent<BloodDrawer>() ?? throw new InvalidOperationException("No stain painter.");

    public UnitData Dummy(CustomUnit kind, bool friendly, float x, float y, float health = 0f) => Fight.Dummy(kind, friendly, x, y, health);

    public void Frames(int n) => Fight.Frames(n);
    public void Run(float seconds) => Fight.Run(seconds);
    public IReadOnlyList<string> Errors => Fight.Errors;

    public void Dispose() => Fight.Dispose();
}
