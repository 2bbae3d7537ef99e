using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>
/// The star layer behind the sky: one star picture repeated over a fixed area, its stars
/// drifting slowly inside that area. The sky in front of it lets them through where it is clear.
/// </summary>
public class SkyStars : Behaviour
{
    public Texture? starsTexture;

    /// <summary>Horizontal drift, in picture widths a second.</summary>
    public float scrollX = 0.05f;

    /// <summary>Vertical drift, in picture heights a second.</summary>
    public float scrollY = 0.3f;

    public int pixelsPerUnit = 200;

    /// <summary>The area the picture repeats over, in this object's own units.</summary>
    public Vector2 totalSize = new(18.8f, 16f);

    public int sortingOrder = -1145;
    public SpriteRenderer? spriteRenderer;

    /// <summary>How far the picture has drifted, in picture sizes (each part within [0, 1)).</summary>
    public Vector2 offset;

    /// <summary>Where the layer's centre stands in the world.</summary>
    public static readonly Vector3 Place = new(34.2f, 28f, 0f);

    /// <summary>Sorting layer of the renderer (scene data, set before the object wakes).</summary>
    public string sortingLayerName = GameLayers.Sky;

    private Sprite? _whole;

    public override void Awake()
    {
        if (starsTexture is null)
        {
            Log.Error("请赋值星空纹理！");
            return;
        }
        starsTexture.Repeat = true;
        _whole = Sprite.Whole(starsTexture, pixelsPerUnit, starsTexture.name);
        spriteRenderer = sceneObject.GetComponent<SpriteRenderer>() ?? AddComponent<SpriteRenderer>();
        spriteRenderer.sprite = _whole;
        spriteRenderer.drawMode = SpriteDrawMode.Tiled;
        spriteRenderer.size = totalSize;
        spriteRenderer.sortingLayerName = sortingLayerName;
        spriteRenderer.sortingOrder = sortingOrder;
        transform.position = Place;
    }

    public override void Update()
    {
        if (_whole is null || spriteRenderer is null) return;
        var dt = Time.deltaTime;
        offset = new Vector2(Mathf.Repeat(offset.X + scrollX * dt, 1f), Mathf.Repeat(offset.Y + scrollY * dt, 1f));
        var t = _whole.texture;
        spriteRenderer.tileOffset = new Vector2(offset.X * t.width, -offset.Y * t.height);
    }
}
