using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>
/// Steam over a hot spring: the emitter on the same object lets out one soft puff at a time,
/// every couple of seconds, that rises and drifts to the left while it fades.
/// </summary>
public class HotSpringFog : Behaviour
{
    /// <summary>The sorting layer the puffs are drawn on: in front of the whole field.</summary>
    public const string FogLayer = GameLayers.UI;

    public Sprite? fogSprite;
    public Color fogColor = new(1f, 1f, 1f, 0.5f);
    public float particleSize = 1.2f;
    public float minLifetime = 4f;
    public float maxLifetime = 6f;
    public float emissionInterval = 2f;
    public float riseSpeed = 0.6f;
    public float leftSpeed = 0.4f;

    public float _timer;
    public bool _isInitialized;

    private ParticleSystem? _emitter;

    public override void Start()
    {
        _emitter = sceneObject.GetComponent<ParticleSystem>();
        if (_emitter is null) return;
        SetUp(_emitter);
        _isInitialized = true;
        _timer = 0f;
    }

    private void SetUp(ParticleSystem ps)
    {
        var main = ps.main;
        main.startLifetime = new MinMaxCurve(minLifetime, maxLifetime);
        main.startSpeed = 0f;
        main.startSize = particleSize;
        main.startColor = fogColor;
        main.simulationSpace = SimulationSpace.World;
        main.gravityModifier = 0f;
        main.maxParticles = 20;

        var sheet = ps.textureSheetAnimation;
        sheet.enabled = true;
        sheet.mode = TextureSheetMode.Sprites;
        while (sheet.spriteCount > 0) sheet.RemoveSprite(0);
        if (fogSprite is not null) sheet.AddSprite(fogSprite);

        // Puffs come only from the timer below, one at a time.
        var emission = ps.emission;
        emission.rateOverTime = 0f;
        emission.rateOverDistance = 0f;

        var shape = ps.shape;
        shape.enabled = true;
        shape.shapeType = ParticleShapeType.Circle;
        shape.radius = 0.3f;
        shape.arc = 360f;

        var velocity = ps.velocityOverLifetime;
        velocity.enabled = true;
        velocity.space = SimulationSpace.Local;
        velocity.x = -leftSpeed;
        velocity.y = riseSpeed;
        velocity.z = 0f;

        var colour = ps.colorOverLifetime;
        colour.enabled = true;
        colour.color = new MinMaxGradient(new Gradient(
            new[] { new GradientColorKey(fogColor, 0f), new GradientColorKey(fogColor, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.4f, 0.6f), new GradientAlphaKey(0f, 1f) }));

        ps.sortingLayerName = FogLayer;
        ps.sortingOrder = -1;
    }

    public override void Update()
    {
        if (!_isInitialized || _emitter is null) return;
        _timer += Time.deltaTime;
        // However long the frame, one puff at most: the spring breathes, it does not burst.
        if (_timer >= emissionInterval)
        {
            _emitter.Emit(1);
            _timer = 0f;
        }
    }

    public override void OnEnable()
    {
        if (_isInitialized) _timer = 0f;
    }

    public override void OnDisable()
    {
        _emitter?.Stop();
    }
}
